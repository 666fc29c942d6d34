/*
 * Presents a store skin as a chest, reading its id, picture and price from the item settings. Two
 * locks are kept apart: the saved one decides whether the skin can be drawn, and _locked tracks
 * only this chest in the room. Unlock clears both, so a skin once won no longer counts as
 * available.
 */
using Cartload.Engine.Animation;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Chest;
using Modules.Saves;
using Modules.Store;

namespace Varnholt;

/// <summary>A skin chest: available while its skin is locked; opening it unlocks and selects the skin.</summary>
public class ChestStoreItem : Behaviour, IChestItem
{
    public IItemSettings? _storeItemSettings;

    public Image? _preview;

    public Animator? _animator;

    public GameObject? _rootObject;

    [NonSerialized] private bool _locked = true;

    public event Action<IChestItem>? OnClicked;

    public string ID => _storeItemSettings?.Id ?? string.Empty;

    public Image? Preview => _preview;

    public Sprite? Sprite => _storeItemSettings?.Sprite;

    /// <summary>
    /// Also ranks the chest when the room looks for its best prize; without settings it counts as
    /// 0.
    /// </summary>
    public int Cost => _storeItemSettings?.Price ?? 0;

    public bool IsLocked => _locked;

    public bool IsAvailable() => _storeItemSettings is not null && Saves.StoreItem(_storeItemSettings).IsLocked;

    public void Show()
    {
        _rootObject?.SetActive(true);
        _animator?.SetTrigger(ChestCurrencyItem.BEGIN_TRIGGER);
    }

    public void Hide() => _rootObject?.SetActive(false);

    public void Unlock()
    {
        // Without settings nothing is saved, but the chest still opens.
        if (_storeItemSettings is not null)
        {
            Saves.StoreItem(_storeItemSettings).IsLocked = false;
            Saves.SelectedStoreItem.Value = _storeItemSettings.Id;
        }

        _locked = false;
        _animator?.SetTrigger(ChestCurrencyItem.OPEN_TRIGGER);
    }

    /// <summary>The chest's press.</summary>
    public void OnClick() => OnClicked?.Invoke(this);

    protected override void OnEnable()
    {
        if (_preview)
        {
            _preview!.Sprite = Sprite;
        }
    }
}
