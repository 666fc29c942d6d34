using System.Collections;
using Cartload.Engine.Core;
using Cartload.Engine.Routines;
using Cartload.Engine.Services;
using Cartload.Engine.Ui;

namespace Chest;

/// <summary>
/// The chest room: a fresh draw of chests each time it opens, revealed one by one; keys come in
/// batches, each tap on a locked chest spends one; out of keys, more are offered and a way out
/// shows after a delay; with every chest open, the next button shows.
/// </summary>
public class ChestController : Behaviour
{
    public int _totalChestAmount = 9;

    public int _premiumChestAmount = 1;

    /// <summary>Percent threshold (r from 0 to 99, r at or below it) that lets the best chest open when tapped in an early batch.</summary>
    public int _chanceToOpenChestInFirstSteps = 10;

    /// <summary>Keys granted per batch; the last entry repeats.</summary>
    public int[] _keysSteps = [3, 3];

    public Key?[] _keys = [];

    public List<ChestData> _chestsStandard = [];

    public List<ChestData> _chestsPremium = [];

    public Image? _bestAwardContent;

    public IAddKeysButton? _addKeysButton;

    public NoThanksButton? _noThankYouButton;

    /// <summary>Seconds before the no-thanks button shows once the keys run out; default 3.</summary>
    public float _noThanksDelay = 3f;

    public NextButton? _nextButton;

    public GameObject? _content;

    /// <summary>Seconds between chests appearing.</summary>
    public float _delayShowChests = 0.1f;

    [NonSerialized] private int _iteration;
    [NonSerialized] private List<IChestItem> _chestItems = [];
    /// <summary>
    /// The pending timer for the no-thanks button, or null when none is waiting.
    /// </summary>
    [NonSerialized] private Routine? _routine;
    [NonSerialized] private Action<IChestItem>? _onChestClicked;

    /// <summary>The chests of this visit, in creation order.</summary>
    public IReadOnlyList<IChestItem> ChestItems => _chestItems;

    /// <summary>
    /// Hiding the object is what ends the visit: the cleanup is in OnDisable, and showing it again
    /// draws new chests.
    /// </summary>
    public void Close() => GameObject.SetActive(false);

    public IEnumerator ShowChests()
    {
        // Walks a copy because the loop is spread over time by its waits, and a list changed
        // during enumeration throws.
        foreach (var chest in _chestItems.ToArray())
        {
            chest.Show();
            yield return new WaitForSeconds(_delayShowChests);
        }
    }

    public void InitKeys()
    {
        StopExitRoutine();
        SetShown(_addKeysButton as Component, false);
        SetShown(_noThankYouButton, false);
        SetShown(_nextButton, false);
        // The batch size is read before the count goes up, so the first call takes entry 0.
        ActivateKeys(_keysSteps[GetKeysNumber()]);
        _iteration += 1;
    }

    /// <summary>
    /// With two entries, counts 0, 1, 2 and 3 give indexes 0, 1, 1 and 1. _keysSteps needs at least
    /// one entry, as Math.Clamp throws when its upper bound is -1.
    /// </summary>
    public int GetKeysNumber() => Math.Clamp(_iteration, 0, _keysSteps.Length - 1);

    public void SetHighestPriseItem()
    {
        var best = FindHighestItemPrice();
        if (!_bestAwardContent || best is null)
        {
            return;
        }

        if (best.Sprite is not null)
        {
            _bestAwardContent!.Sprite = best.Sprite;
        }
        else
        {
            Log.Error("Item " + DisplayName(best) + " doesn't contain sprite");
        }

        _bestAwardContent!.GameObject.SetActive(true);
    }

    public void GenerateChests()
    {
        var premium = Available(_chestsPremium);
        var standard = Available(_chestsStandard);

        var premiumPositions = new HashSet<int>();
        // The clamp lets the loop below end: a set of distinct positions cannot grow beyond the
        // number of chests.
        var wanted = Math.Clamp(_premiumChestAmount, 0, _totalChestAmount);
        while (premiumPositions.Count < wanted)
        {
            premiumPositions.Add(GameRandom.Range(0, _totalChestAmount));
        }

        for (var i = 0; i < _totalChestAmount; i++)
        {
            // A premium position falls back to the standard table when no premium chest is
            // available, for example once its skins are unlocked.
            var table = premiumPositions.Contains(i) && premium.Count > 0 ? premium : standard;
            if (GetRandomChest(table) is not Component template)
            {
                Log.Error("ChestController: no chest to draw for position " + i);
                continue;
            }

            var copy = Instantiate(template.GameObject, _content?.Transform);
            var chest = copy.GetComponent<IChestItem>()!;
            chest.OnClicked += _onChestClicked;
            _chestItems.Add(chest);
            chest.Hide();
        }
    }

    public IChestItem? GetRandomChest(List<ChestData> table)
    {
        if (table.Count == 0)
        {
            return null;
        }

        var total = 0f;
        foreach (var entry in table)
        {
            total += entry.Weight;
        }

        // Lays the weights end to end and picks the entry whose span holds x. With weights 1 and 3
        // the total is 4; x = 2.5 misses the span 0 to 1 and lands in 1 to 4, the second entry.
        var x = GameRandom.Value * total;
        var start = 0f;
        foreach (var entry in table)
        {
            if (entry.Weight > 0 && x >= start && x <= start + entry.Weight)
            {
                return entry.Item;
            }

            start += entry.Weight;
        }

        // Reached when no span matched, as when all weights are 0; each entry then has the same
        // chance.
        return table[GameRandom.Range(0, table.Count)].Item;
    }

    /// <summary>The chest with the highest cost; on a tie the one created first.</summary>
    public IChestItem? FindHighestItemPrice()
    {
        IChestItem? best = null;
        foreach (var chest in _chestItems)
        {
            if (best is null || chest.Cost > best.Cost)
            {
                best = chest;
            }
        }

        return best;
    }

    /// <summary>Writes the keys the hub spent on entering the room; the caller's commit scope holds the prize that goes with them.</summary>
    internal static void SpendRoomKeys()
    {
        using (Modules.Saves.EconomyLedger.Because(Modules.Saves.LedgerReason.Chest))
        {
            Modules.Saves.Saves.ChestKeys.CommitDeferred();
        }
    }

    public void ChestClicked(IChestItem chest)
    {
        if (!HasKeyOn() || !chest.IsLocked)
        {
            return;
        }

        var opening = ProtectBestPrize(chest);
        using (Modules.Saves.Saves.OneCommit())
        {
            SpendRoomKeys();
            opening.Unlock();
        }

        Audio.Play(SoundCue.ChestOpen);
        DeactivateKey();
    }

    public void ActivateKeys(int n)
    {
        // Clears the whole row first, so keys left from an earlier batch do not add to the new
        // one. A batch larger than the row is cut to the row's length.
        foreach (var key in _keys)
        {
            if (key)
            {
                key!.SetActive(false);
                key.GameObject.SetActive(false);
            }
        }

        for (var i = 0; i < n && i < _keys.Length; i++)
        {
            if (_keys[i])
            {
                _keys[i]!.GameObject.SetActive(true);
                _keys[i]!.SetActive(true);
            }
        }
    }

    public void DeactivateKey()
    {
        foreach (var key in _keys)
        {
            if (key && key!.GameObject.ActiveSelf && key.IsActive())
            {
                // Only the icon is switched off; its object stays shown, so a spent key remains
                // visible as a disabled one.
                key.SetActive(false);
                break;
            }
        }

        if (!HasKeyOn())
        {
            ReactivateAllKeys();
        }
        else if (IsAllChestOpened())
        {
            // Keys left over and nothing to open: the room must still have a way out.
            StopExitRoutine();
            SetShown(_nextButton, true);
        }
    }

    /// <summary>
    /// Also true for an empty room, so a visit that drew no chests can still reach the next button.
    /// </summary>
    public bool IsAllChestOpened()
    {
        foreach (var chest in _chestItems)
        {
            if (chest.IsLocked)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Grants no keys itself: it shows the next button if every chest is open, and otherwise the
    /// offer, whose press calls InitKeys.
    /// </summary>
    public void ReactivateAllKeys()
    {
        StopExitRoutine();
        if (IsAllChestOpened())
        {
            SetShown(_nextButton, true);
            return;
        }

        SetShown(_addKeysButton as Component, true);
        // Uses the same index InitKeys will use on the press, so the count offered equals the
        // count granted.
        _addKeysButton?.Init(InitKeys, _keysSteps[GetKeysNumber()]);
        if (_noThankYouButton)
        {
            _routine = StartCoroutine(EnableObject(_noThankYouButton!.GameObject, _noThanksDelay));
        }
    }

    public IEnumerator EnableObject(GameObject target, float pause)
    {
        yield return new WaitForSeconds(pause);
        target.SetActive(true);
        // The timer is done, so StopExitRoutine must find no handle to stop.
        _routine = null;
    }

    protected override void OnEnable()
    {
        _iteration = 0;
        _chestItems = [];
        // Set before GenerateChests, which subscribes it to each chest; OnDisable removes it
        // through the same field.
        _onChestClicked = ChestClicked;
        GenerateChests();
        SetHighestPriseItem();
        InitKeys();
        _ = StartCoroutine(ShowChests());
    }

    protected override void OnDisable()
    {
        // Routines stop with the object; the handle must not outlive them.
        _routine = null;
        foreach (var chest in _chestItems)
        {
            chest.OnClicked -= _onChestClicked;
            if (chest is Component c && c)
            {
                Destroy(c.GameObject);
            }
        }

        _chestItems = [];
    }

    private static List<ChestData> Available(List<ChestData> table)
    {
        var list = new List<ChestData>(table.Count);
        foreach (var entry in table)
        {
            // Drops null entries, entries without a chest and chests not available now, so the
            // weights are shared among the rest.
            if (entry?.Item is { } item && item.IsAvailable())
            {
                list.Add(entry);
            }
        }

        return list;
    }

    /// <summary>
    /// In every batch before the last configured one, a tap on the best chest mostly opens another
    /// locked chest in its place, so the best prize is rarely won with the first keys.
    /// </summary>
    private IChestItem ProtectBestPrize(IChestItem tapped)
    {
        var best = FindHighestItemPrice();
        // InitKeys has already raised _iteration, so with two batches it is 1 during the first (1
        // > 1 fails, protection applies) and 2 during the second (protection off). With fewer than
        // two locked chests there is no other to open.
        if (_iteration > _keysSteps.Length - 1 || !ReferenceEquals(tapped, best) || LockedCount() < 2)
        {
            return tapped;
        }

        // With the default of 10, the values 0 to 10 pass: 11 out of 100.
        if (GameRandom.Range(0, 100) <= _chanceToOpenChestInFirstSteps)
        {
            return tapped;
        }

        foreach (var other in _chestItems)
        {
            if (other.IsLocked && !ReferenceEquals(other, best))
            {
                // The substitute moves to the tapped spot, so the chest that opens is where the
                // player pressed, and the best one stays locked in the other's place.
                SwapPlaces(best!, other);
                return other;
            }
        }

        return tapped;
    }

    private static void SwapPlaces(IChestItem a, IChestItem b)
    {
        // Chests on a canvas trade anchored positions; if either lacks a RectTransform, both trade
        // world positions instead.
        var ra = a.GetComponent<RectTransform>();
        var rb = b.GetComponent<RectTransform>();
        if (ra is not null && rb is not null)
        {
            (ra.AnchoredPosition, rb.AnchoredPosition) = (rb.AnchoredPosition, ra.AnchoredPosition);
            return;
        }

        if (a is Component ca && b is Component cb)
        {
            (ca.Transform.Position, cb.Transform.Position) = (cb.Transform.Position, ca.Transform.Position);
        }
    }

    private int LockedCount()
    {
        var n = 0;
        foreach (var chest in _chestItems)
        {
            n += chest.IsLocked ? 1 : 0;
        }

        return n;
    }

    private bool HasKeyOn()
    {
        foreach (var key in _keys)
        {
            // Both tests are needed: icons beyond the batch have their object hidden, while spent
            // ones are shown but off.
            if (key && key!.GameObject.ActiveSelf && key.IsActive())
            {
                return true;
            }
        }

        return false;
    }

    private void StopExitRoutine()
    {
        if (_routine is not null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }
    }

    private static void SetShown(Component? component, bool shown)
    {
        if (component)
        {
            component!.GameObject.SetActive(shown);
        }
    }

    private static string DisplayName(IChestItem chest) => chest is Component c ? c.GameObject.Name : chest.GetType().Name;
}
