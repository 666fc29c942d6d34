using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Chest;

namespace Cartload.Content.Screens;

/// <summary>
/// The chest room for a player on the keys or a gamepad: an opened chest gives up its button, so
/// the focus never rests on a chest that can do nothing more, and once the ringed chest opens the
/// focus goes on to the next closed chest in reading order, or, with the keys spent, to the way on
/// (next, the more-keys offer, or "No, thanks" once it shows).
/// </summary>
public class ChestRoomKeys : Behaviour
{
    public ChestController? _room;

    [NonSerialized] private Selectable? _was;
    [NonSerialized] private Vector2 _spot;
    [NonSerialized] private int _locked = -1;
    [NonSerialized] private bool _moveOn;

    protected override void OnEnable()
    {
        _was = null;
        _locked = -1;
        _moveOn = false;
    }

    // After every update, so a press made this frame by the focus's own confirm key is already seen.
    protected override void LateUpdate()
    {
        if (_room is not { IsAlive: true } room)
        {
            return;
        }

        var locked = 0;
        var chests = room.ChestItems;
        for (var i = 0; i < chests.Count; i++)
        {
            var chest = chests[i];
            if (ButtonOf(chest) is { } button && button.Interactable != chest.IsLocked)
            {
                button.Interactable = chest.IsLocked;
            }

            locked += chest.IsLocked ? 1 : 0;
        }

        var focused = UiFocus.Focused;

        // The ringed chest opened, or, guarding the best prize, another opened in its place.
        if (_locked >= 0 && locked < _locked && _was is not null && (focused is null || focused == _was))
        {
            _moveOn = true;
        }

        _locked = locked;
        if (_moveOn && focused is not null && focused != _was && !IsChest(room, focused))
        {
            // The player went somewhere else meanwhile.
            _moveOn = false;
        }

        if (_moveOn && (HasKeyOn(room) ? NextClosed(room, _spot) : WayOn(room)) is { } target)
        {
            UiFocus.Set(target);
            _moveOn = false;
            focused = target;
        }

        _was = focused is not null && IsChest(room, focused) ? focused : null;
        if (_was is not null)
        {
            _spot = Centre(_was);
        }
    }

    private static Button? ButtonOf(IChestItem chest) => chest is Component c && c ? c.GetComponent<Button>() : null;

    private static bool IsChest(ChestController room, Selectable s)
    {
        var chests = room.ChestItems;
        for (var i = 0; i < chests.Count; i++)
        {
            if (ButtonOf(chests[i]) == s)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The first closed chest after <paramref name="spot"/> in reading order, else the first one.</summary>
    private static Selectable? NextClosed(ChestController room, Vector2 spot)
    {
        Selectable? first = null, after = null;
        Vector2 firstAt = default, afterAt = default;
        var chests = room.ChestItems;
        for (var i = 0; i < chests.Count; i++)
        {
            var chest = chests[i];
            if (!chest.IsLocked || ButtonOf(chest) is not { } button || !UiFocus.IsReachable(button))
            {
                continue;
            }

            var at = Centre(button);
            if (first is null || Reads(at, firstAt))
            {
                (first, firstAt) = (button, at);
            }

            if (Reads(spot, at) && (after is null || Reads(at, afterAt)))
            {
                (after, afterAt) = (button, at);
            }
        }

        return after ?? first;
    }

    /// <summary>Whether <paramref name="a"/> comes before <paramref name="b"/> in reading order: rows top to bottom, then left to right.</summary>
    private static bool Reads(Vector2 a, Vector2 b) => MathF.Abs(a.Y - b.Y) > 8f ? a.Y < b.Y : a.X < b.X;

    private static Selectable? WayOn(ChestController room) =>
        Reachable(room._nextButton) ?? Reachable(room._addKeysButton as Component) ?? Reachable(room._noThankYouButton);

    private static Button? Reachable(Component? way) =>
        way is { IsAlive: true } w && w.GetComponent<Button>() is { } button && UiFocus.IsReachable(button) ? button : null;

    private static bool HasKeyOn(ChestController room)
    {
        foreach (var key in room._keys)
        {
            if (key is { IsAlive: true } k && k.GameObject.ActiveSelf && k.IsActive())
            {
                return true;
            }
        }

        return false;
    }

    private static Vector2 Centre(Selectable s)
    {
        var r = s.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }
}
