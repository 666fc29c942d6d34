using System.Numerics;
using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// The keyboard's and gamepad's place on the screen: one focused button that arrows move and a
/// confirm key presses. A button can take focus exactly when a click on its centre would reach it,
/// so whatever an overlay covers, fades out or folds away is skipped without any screen saying so.
/// </summary>
public static class UiFocus
{
    private static Selectable? _focused;

    /// <summary>The focused element, or null; a stale one (destroyed, covered, switched off) reads as null.</summary>
    public static Selectable? Focused => _focused is { IsAlive: true } f && IsReachable(f) ? f : null;

    /// <summary>Whether a click at the centre of <paramref name="s"/> would reach it now.</summary>
    public static bool IsReachable(Selectable s)
    {
        ArgumentNullException.ThrowIfNull(s);
        if (!s.IsInteractable() || s.GetComponent<RectTransform>() is not { } rect || EventSystem.Current is not { } events)
        {
            return false;
        }

        var r = rect.GetScreenRect();
        if (r.Width < 1f || r.Height < 1f)
        {
            return false;
        }

        var centre = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        if (centre.X < 0f || centre.Y < 0f || centre.X > Screen.Width || centre.Y > Screen.Height)
        {
            return false;
        }

        for (var hit = events.Raycast(centre)?.Transform; hit is not null; hit = hit.Parent)
        {
            if (hit.GameObject == s.GameObject)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every element that can take focus now, in reading order (top to bottom, then left to right).</summary>
    public static IReadOnlyList<Selectable> Reachable() => [.. ReachableList()];

    /// <summary>Focuses <paramref name="s"/> (or nothing).</summary>
    public static void Set(Selectable? s) => _focused = s;

    // Kept between calls: a screen with no reachable button (a fade, a delayed "No, thanks") is
    // asked again every frame while the keys are in use, and the answer must cost no garbage.
    private static readonly List<Selectable> Found = [];
    private static readonly List<Button> Buttons = [];
    private static readonly List<Toggle> Toggles = [];

    private static List<Selectable> ReachableList()
    {
        Found.Clear();
        Collect(Buttons);
        Collect(Toggles);
        Found.Sort(ReadingOrder.Instance);
        return Found;
    }

    private static void Collect<T>(List<T> scratch) where T : Selectable
    {
        scratch.Clear();
        for (var i = 0; SceneManager.LoadedOrPersistent(i) is { } scene; i++)
        {
            foreach (var root in scene.RootList)
            {
                root.CollectInChildren(scratch, false);
            }
        }

        foreach (var s in scratch)
        {
            if (IsReachable(s))
            {
                Found.Add(s);
            }
        }

        scratch.Clear();
    }

    /// <summary>
    /// Focuses the screen's main button when nothing is focused: the largest reachable one (the big
    /// "PLAY", "CONTINUE" or accept button of each screen). Returns the focused element.
    /// </summary>
    public static Selectable? EnsureFocus()
    {
        if (Focused is { } f)
        {
            return f;
        }

        Selectable? best = null;
        var bestArea = 0f;
        foreach (var s in ReachableList())
        {
            var r = s.GetComponent<RectTransform>()!.GetScreenRect();
            if (r.Width * r.Height > bestArea + 1f)
            {
                best = s;
                bestArea = r.Width * r.Height;
            }
        }

        _focused = best;
        return best;
    }

    /// <summary>
    /// Moves focus to the nearest reachable element in <paramref name="direction"/> (window pixels,
    /// y down): within about 56 degrees of it, near along the way counting more than near to the side. Stays put when there is none.
    /// </summary>
    public static Selectable? Move(Vector2 direction)
    {
        if (Focused is not { } from)
        {
            return EnsureFocus();
        }

        var c = Centre(from);
        var dir = Vector2.Normalize(direction);
        Selectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in ReachableList())
        {
            if (s == from)
            {
                continue;
            }

            var d = Centre(s) - c;
            var along = Vector2.Dot(d, dir);
            if (along < 1f)
            {
                continue;
            }

            var side = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));

            // Only what lies roughly that way: left from the top line must not land on a button far below.
            if (side > along * 1.5f)
            {
                continue;
            }

            var score = along + (2f * side);
            if (score < bestScore)
            {
                best = s;
                bestScore = score;
            }
        }

        if (best is not null)
        {
            _focused = best;
        }

        return Focused;
    }

    /// <summary>Moves focus to the next (or previous) element in reading order, wrapping round.</summary>
    public static Selectable? Cycle(int step)
    {
        var all = ReachableList();
        if (all.Count == 0)
        {
            return null;
        }

        var i = Focused is { } f ? all.IndexOf(f) : -1;
        _focused = i < 0 ? all[0] : all[(((i + step) % all.Count) + all.Count) % all.Count];
        return _focused;
    }

    /// <summary>Presses the focused element as a click would; false when nothing is focused.</summary>
    public static bool Press()
    {
        switch (Focused)
        {
            case Button b:
                b.Press();
                return true;
            case Toggle t:
                t.IsOn = !t.IsOn;
                return true;
            default:
                return false;
        }
    }

    private sealed class ReadingOrder : IComparer<Selectable>
    {
        public static readonly ReadingOrder Instance = new();

        public int Compare(Selectable? a, Selectable? b)
        {
            var ca = Centre(a!);
            var cb = Centre(b!);
            return MathF.Abs(ca.Y - cb.Y) > 8f ? ca.Y.CompareTo(cb.Y) : ca.X.CompareTo(cb.X);
        }
    }

    private static Vector2 Centre(Selectable s)
    {
        var r = s.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () => _focused = null;
#pragma warning restore CA2255
}
