using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Modules.Saves;
using Modules.Store;

namespace Varnholt;

/// <summary>
/// Decides a reward each time its object becomes active: the very first one is a skin while a
/// listed skin is locked, later ones a skin by chance, otherwise currency. A skin is granted at once.
/// </summary>
public class RewardChoiceComponent : Behaviour
{
    /// <summary>Percent chance that a later reward is a skin; default 10.</summary>
    public int _chanceGetItem = 10;

    public IItemSettings[] _items = [];
    public GameObject? _itemReward;
    public Image? _itemImage;
    public GameObject? _playButton;
    public GameObject? _currency;

    /// <summary>The skin granted by the last choice, or null when it was currency.</summary>
    [NonSerialized] public IItemSettings? _granted;

    public bool IsItemsAvailable() => Array.Exists(_items, i => i is not null && Saves.StoreItem(i).IsLocked);

    public void ChooseReward()
    {
        if (GameRandom.Range(0, 100) < _chanceGetItem && IsItemsAvailable())
        {
            OpenItem();
        }
        else
        {
            OpenCurrency();
        }
    }

    public void OpenItem()
    {
        var locked = Array.FindAll(_items, i => i is not null && Saves.StoreItem(i).IsLocked);
        if (locked.Length == 0)
        {
            OpenCurrency();
            return;
        }

        var item = locked[GameRandom.Range(0, locked.Length)];
        Saves.StoreItem(item).IsLocked = false;
        Saves.SelectedStoreItem.Value = item.Id;
        _granted = item;
        if (_itemImage)
        {
            _itemImage!.Sprite = item.Sprite;
        }

        _itemReward?.SetActive(true);
        _playButton?.SetActive(true);
    }

    public void OpenCurrency()
    {
        _granted = null;
        _currency?.SetActive(true);
    }

    protected override void OnEnable()
    {
        if (Saves.GiftItemOpened.Value == 0 && IsItemsAvailable())
        {
            Saves.GiftItemOpened.Value = 1;
            OpenItem();
            return;
        }

        ChooseReward();
    }

    protected override void OnDisable()
    {
        _itemReward?.SetActive(false);
        _currency?.SetActive(false);
    }
}
