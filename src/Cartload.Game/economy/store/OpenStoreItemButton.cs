using System.Collections;
using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Cartload.Engine.Ui;

namespace Modules.Store;

using Saves = Modules.Saves.Saves;

/// <summary>
/// The random unlock: highlights every affordable locked coin item of the current page once, in a
/// shuffled order and ever faster, then unlocks, charges and selects the last one highlighted.
/// Shows the price of the page's first locked coin item, tinted while the balance is short.
/// </summary>
public class OpenStoreItemButton : Behaviour
{
    public StoreController? _storeController;
    public Text? _textStars;
    public Text? _textOpen;
    public Image? _starImage;

    /// <summary>Seconds of the first highlight; default 0.5.</summary>
    public float _firstPause = 0.5f;

    /// <summary>Kept in the configuration; nothing reads it.</summary>
    public int _counter = 15;

    /// <summary>How much shorter the second highlight is, seconds; halves after every step. Default 0.1.</summary>
    public float _decreasePauseStep = 0.1f;

    public GameObject? _buttonFx;
    public Color _inactiveColor = new(0.6f, 0.6f, 0.6f);

    [NonSerialized] private Routine? _routine;
    [NonSerialized] private Action<int>? _updateButton;

    public bool IsRolling => _routine is not null;

    public void OnClick()
    {
        if (!_storeController)
        {
            return;
        }

        var balance = Saves.SoftCurrency.Value;
        var pageLocked = _storeController!.GetCurrentPageLockedItems();
        var candidates = new List<IStoreItem>();
        foreach (var item in _storeController.StoreItems)
        {
            if (item.Settings is { } s && item.IsLocked() && s.VideoAdsCount <= 0 && s.Price <= balance
                && pageLocked.Exists(p => p.Id == s.Id))
            {
                candidates.Add(item);
            }
        }

        if (candidates.Count > 0 && _routine is null)
        {
            _routine = StartCoroutine(SelectStoreItem(candidates));
        }
    }

    public virtual void UpdateInfo()
    {
        var first = _storeController ? _storeController!.GetCurrentPageLockedItems().FirstOrDefault() : null;
        if (first is null)
        {
            DisableButton();
            return;
        }

        if (_textStars)
        {
            _textStars!.Value = first.Price.ToString(CultureInfo.InvariantCulture);
        }

        if (Saves.SoftCurrency.Value >= first.Price)
        {
            SetActiveButton();
        }
        else
        {
            SetInactiveButton();
        }
    }

    public virtual void SetActiveButton() => Look(true, Color.White);

    public virtual void SetInactiveButton() => Look(false, _inactiveColor);

    public void DisableButton() => GameObject.SetActive(false);

    public void UpdateButton(int value)
    {
        _ = value;
        UpdateInfo();
    }

    public IEnumerator SelectStoreItem(List<IStoreItem> candidates)
    {
        var pause = _firstPause;
        var step = _decreasePauseStep;
        // Drawn from the game's seedable source, so a seeded run repeats a visit to the store.
        var order = new List<IStoreItem>(candidates);
        for (var i = order.Count - 1; i > 0; i--)
        {
            var j = GameRandom.Range(0, i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }

        IStoreItem? last = null;
        foreach (var item in order)
        {
            item.HighLight(pause);
            yield return new WaitForSeconds(pause);
            pause -= step;
            step *= 0.5f;
            last = item;
        }

        // The charge, the unlock and the selection are one purchase: one commit.
        using (Saves.OneCommit())
        {
            last?.Unlock();
            last?.OnClickedInvoke();
        }

        UpdateInfo();
        _routine = null;
    }

    protected override void OnEnable()
    {
        // A roll cut off by deactivation left its handle; the button is idle again.
        _routine = null;
        _updateButton ??= UpdateButton;
        Saves.SoftCurrency.OnChanged += _updateButton;
        UpdateInfo();
    }

    protected override void OnDisable()
    {
        if (_updateButton is not null)
        {
            Saves.SoftCurrency.OnChanged -= _updateButton;
        }
    }

    private void Look(bool active, Color tint)
    {
        if (GetComponent<Button>() is { } button)
        {
            button.Interactable = active;
        }

        if (_textStars)
        {
            _textStars!.Color = tint;
        }

        if (_textOpen)
        {
            _textOpen!.Color = tint;
        }

        if (_starImage)
        {
            _starImage!.Color = tint;
        }

        _buttonFx?.SetActive(active);
    }
}
