/*
 * Plays player actions against a real save file and checks which commits carried the values they
 * changed. The theory turns a named action into one or more closures, prepares state outside them,
 * and runs each between two snapshots taken by Values while the store's commit callback records
 * the keys written. It then restarts the save and compares the snapshots again. The two facts work
 * closer to the save layer: one counts commits around nested, throwing and abandoned scopes, the
 * other around deferred changes. Everything meets in static state (Saves, PlayerStore.Current,
 * GameEvents), so the save file has to be in place before the game run starts.
 */
using Cartload.Content.Screens;
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Cartload.Game.Tests.Screens;
using Cartload.Game.Tests.Template;
using Chest;
using Modules.Saves;
using Modules.Store;
using Modules.UI;
using Varnholt;

namespace Cartload.Game.Tests.Economy;

/// <summary>
/// Each player action of the shipped screens, on a real save file: its values reach the disk in one
/// commit, and a restart right after it finds every one of them.
/// </summary>
[Collection("Host")]
public sealed class OneCommitTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the save file is there when
    /// StartupRun is built with keepStore. The casts of PlayerStore.Current to SqliteKeyValueStore
    /// below rely on that order.
    /// </summary>
    private readonly SaveFile _file = new();
    private readonly StartupRun _run;

    public OneCommitTests()
    {
        _run = new StartupRun(keepStore: true);
        _run.AcceptAndReachStart();
        _run.StepSeconds(0.6f);
    }

    /// <summary>
    /// Reverse of the set-up order: the game run ends before the file it plays on is taken away.
    /// </summary>
    public void Dispose()
    {
        _run.Dispose();
        _file.Dispose();
    }

    /// <summary>
    /// Each name must equal a case label in the theory's switch. The switch has no default, so a
    /// name without a case would add no act and reach just the restart comparison.
    /// </summary>
    public static TheoryData<string> Actions => new()
    {
        "roulette purchase", "video unlock", "chest openings", "keys spent on the room", "gift claim", "gift refusal", "surprise box skin", "surprise box coins",
        "surprise box left unopened", "unlock-all cheat", "level won",
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_player_action_is_one_commit_that_a_restart_finds_whole(string action)
    {
        // Each entry is judged by itself and must produce one commit. Writes made while the switch
        // prepares a case happen before the first snapshot and are not measured.
        var acts = new List<Action>();
        switch (action)
        {
            case "roulette purchase":
                Saves.SoftCurrency.Value = 500;
                OpenStore();
                // Taken before the press, so the wait polls the same component whatever a later
                // lookup would find.
                var roll = GameObject.FindObjectOfType<OpenStoreItemButton>()!;
                acts.Add(() =>
                {
                    StartupRun.ButtonOf<OpenStoreItemButton>().Press();
                    Assert.True(_run.StepUntil(() => !roll.IsRolling), "the roulette never stopped");
                    Assert.True(Saves.SoftCurrency.Value < 500, "nothing was bought");
                });
                break;
            case "video unlock":
                // With two videos needed and a price of 50 there are two acts: the first press
                // changes the video count, the second unlocks the item and leaves 80 - 50 = 30
                // coins. Each press has to be one commit of its own.
                var settings = new StoreItemSettings { _id = "priced", _isLocked = true, _price = 50, _videoAdsCount = 2 };
                Saves.SoftCurrency.Value = 80;
                var item = new GameObject("Item").AddComponent<StoreItemComponent>();
                item.Settings = settings;
                var watch = item.GameObject.AddComponent<VideoAdsComponentButton>(v => v._storeItemComponent = item);
                acts.Add(watch.OnClicked);
                acts.Add(() =>
                {
                    watch.OnClicked();
                    Assert.False(item.IsLocked());
                    Assert.Equal(30, Saves.SoftCurrency.Value);
                });
                break;
            case "chest openings":
                UI.Instance!.Open(PanelId.ChestsScreen);
                _run.StepSeconds(1f);
                var room = GameObject.FindObjectOfType<ChestController>()!;
                for (var i = 0; i < 3; i++)
                {
                    // The locked chest is looked up when the act runs, not when it is added, so
                    // each of the three acts finds the next chest still locked.
                    acts.Add(() => ((Component)room.ChestItems.First(c => c.IsLocked)).GetComponent<Button>()!.Press());
                }

                break;
            case "keys spent on the room":
                // From the hub spending the keys as it opens the room to the first chest they open
                // (the room's first sight of the skins is no part of it).
                foreach (var skin in ContentLibrary.Shipped.Skins.All.Settings)
                {
                    // Called for its effect: whatever a first access to a skin stores is stored
                    // before the snapshot and cannot count as a change made by the action.
                    _ = Saves.StoreItem(skin);
                }

                Saves.ChestKeys.Value = 3;
                acts.Add(() =>
                {
                    GameEvents.Instance!.OnLoseClosed!.Invoke();
                    Assert.Equal((int)PanelId.ChestsScreen, _run.CurrentPanel);
                    // The keys already read 0 before a chest is opened, yet both belong to one
                    // act. If spending them were committed here and the chest's reward later, two
                    // commits would hold changed keys and the theory would fail.
                    Assert.Equal(0, Saves.ChestKeys.Value);
                    _run.StepSeconds(1f);
                    var room = GameObject.FindObjectOfType<ChestController>()!;
                    ((Component)room.ChestItems.First(c => c.IsLocked)).GetComponent<Button>()!.Press();
                });
                break;
            case "gift claim":
                Saves.GiftProgress.Value = 80;
                // Shown outside the act, so the snapshot is taken with the panel open and just the
                // button press is measured.
                ShowGift();
                acts.Add(() => StartupRun.ButtonOf<GiftReceiveButton>().Press());
                break;
            case "gift refusal":
                Saves.GiftProgress.Value = 80;
                ShowGift();
                acts.Add(() => StartupRun.ButtonOf<GiftRefuseButton>().Press());
                break;
            case "surprise box skin":
                // From the panel's showing, which consumes the box, to the skin it gives.
                Saves.BoxCollected.Value = 2;
                acts.Add(() =>
                {
                    var box = ShowBox();
                    box._openGiftButton!.Press();
                    _run.StepSeconds(1.5f);
                    Assert.Equal(1, Saves.SkinsFromGift.Value);
                });
                break;
            case "surprise box coins":
                // Seconds pass between the showing and the pay-out; the x5 offer is taken.
                Saves.SkinsFromGift.Value = 1;
                foreach (var skin in ContentLibrary.Shipped.Skins.All.Settings)
                {
                    // With the skins owned there is none left for the box to give, which leads to
                    // the pay-out in coins. Unlocking them here also keeps these writes out of the
                    // snapshot.
                    Saves.StoreItem(skin).IsLocked = false;
                }

                Saves.BoxCollected.Value = 1;
                acts.Add(() =>
                {
                    var box = ShowBox();
                    box._openGiftButton!.Press();
                    _run.StepSeconds(1.5f);
                    var stars = GameObject.FindObjectOfType<BoxRewardMultiplyButton>()!._stars;
                    StartupRun.ButtonOf<BoxRewardMultiplyButton>().Press();
                    // Read after the multiply press and before the close press, so the last coin
                    // assertion measures what closing pays: five times the stars.
                    var coins = Saves.SoftCurrency.Value;
                    // Single throws unless exactly one close button is visible, so the press
                    // cannot land on a hidden one.
                    GameObject.FindObjectsOfType<BoxPanelCloseButton>().Single(b => b.GameObject.ActiveInHierarchy).GetComponent<Button>()!.Press();
                    _run.StepSeconds(2f);
                    Assert.Equal(coins + (5 * stars), Saves.SoftCurrency.Value);
                    Assert.NotEqual((int)PanelId.SurpriseBox, _run.CurrentPanel);
                });
                break;
            case "surprise box left unopened":
                Saves.BoxCollected.Value = 1;
                acts.Add(() =>
                {
                    var box = ShowBox();
                    _run.StepSeconds(3.5f);
                    Assert.True(box._noThanksButton!.ActiveInHierarchy, "no way out of the intro");
                    box._noThanksButton.GetComponent<Button>()!.Press();
                    _run.Step();
                    Assert.NotEqual((int)PanelId.SurpriseBox, _run.CurrentPanel);
                    // Leaving without opening still uses the box up: the count goes from 1 to 0,
                    // and that change must be in the act's one commit.
                    Assert.Equal(0, Saves.BoxCollected.Value);
                });
                break;
            case "level won":
                // The level count, and the coins the win screen banks as it opens.
                Saves.RewardFinish.Value = 60;
                acts.Add(() =>
                {
                    GameEvents.Instance!.OnGameWin!.Invoke();
                    Assert.Equal((int)PanelId.GameplayWin, _run.CurrentPanel);
                    Assert.Equal(60, Saves.SoftCurrency.Value);
                    Assert.Equal(1, Saves.LevelComplete.Value);
                });
                break;
            case "unlock-all cheat":
                var cheat = new GameObject("Cheat").AddComponent<OpenAllStoreItems>(c => c._storePageSettings = ContentLibrary.Shipped.Skins.Store);
                acts.Add(() =>
                {
                    // One click changes a lock key for many skins, and they must still share a
                    // single commit.
                    cheat.OnClick();
                    Assert.All(ContentLibrary.Shipped.Skins.All.Settings, s => Assert.False(Saves.StoreItem(s).IsLocked));
                });
                break;
        }

        // The callback is set on this instance, so an act must not replace PlayerStore.Current or
        // its commits would go unheard.
        var file = (SqliteKeyValueStore)PlayerStore.Current;
        foreach (var act in acts)
        {
            // Other writes may commit meanwhile (the level behind the panels keeps its progress);
            // the action's own values must all be in one of the commits and in no other.
            var before = Values();
            var commits = new List<HashSet<string>>();
            // Copies the keys, so the record does not depend on what becomes of the collection
            // after the callback.
            void Heard(IReadOnlyCollection<string> keys) => commits.Add([.. keys]);
            file.WhenCommitted = Heard;
            act();
            file.WhenCommitted = null;
            // Compares the end of the act with its start, so a value that moves and returns within
            // the act does not count as changed.
            var changed = Values().Where(kv => before.GetValueOrDefault(kv.Key) != kv.Value).Select(kv => kv.Key).ToHashSet();
            // An act that changed nothing would leave nothing to look for in the commits, so it
            // fails here.
            Assert.NotEmpty(changed);
            var holding = commits.Where(c => c.Overlaps(changed)).ToList();
            // Say coins and a skin's lock changed. Commits {coins, lock} and {level progress}
            // pass, because one commit touches the changed keys and holds both. Commits {coins}
            // and {lock} fail with a count of 2, and so does writing coins a second time in a
            // later commit.
            Assert.True(holding.Count == 1 && holding[0].IsSupersetOf(changed),
                $"{action}: the changes of [{string.Join(", ", changed)}] went out in {holding.Count} commits: " +
                string.Join(" | ", holding.Select(c => string.Join(",", c.Intersect(changed)))));
        }

        var held = Values();
        _file.Restart();
        Assert.Equal(held, Values());
    }

    [Fact]
    public void Writes_inside_a_scope_wait_for_its_outermost_end_and_a_write_outside_commits_at_once()
    {
        var before = Commits();
        Saves.SoftCurrency.Add(5);
        Assert.Equal(before + 1, Commits());

        using (Saves.OneCommit())
        {
            Saves.SoftCurrency.Add(10);
            using (Saves.OneCommit())
            {
                Saves.ChestKeys.Add(1);
            }

            Saves.SelectedStoreItem.Value = "mint";
            // Three writes are pending and the inner scope has already ended, yet the count has
            // not moved: an inner end does not commit.
            Assert.Equal(before + 1, Commits());
            // Pending writes are readable at once: 5 + 10 = 15.
            Assert.Equal(15, Saves.SoftCurrency.Value);
        }

        Assert.Equal(before + 2, Commits());

        // A body that throws still ends its scope and commits what it wrote.
        static void Throwing()
        {
            // The using declaration disposes the scope while the exception unwinds, which is what
            // commits the coin written before the throw.
            using var scope = Saves.OneCommit();
            Saves.SoftCurrency.Add(1);
            throw new InvalidOperationException("mid-action");
        }

        Assert.Throws<InvalidOperationException>(Throwing);
        Assert.Equal(before + 3, Commits());
        Saves.SoftCurrency.Add(1);
        // An immediate commit here shows that the throw left no scope open behind it.
        Assert.Equal(before + 4, Commits());

        // A run that ends inside a scope keeps none of the scope's writes.
        var scopeLeftOpen = Saves.OneCommit();
        Saves.SoftCurrency.Add(100);
        _ = scopeLeftOpen;
        _file.Restart();
        // 5 + 10 + 1 + 1 = 17; the 100 written in the scope that was left open is gone.
        Assert.Equal(17, Saves.SoftCurrency.Value);
        Assert.Equal(1, Saves.ChestKeys.Value);
        Assert.Equal("mint", Saves.SelectedStoreItem.Value);
        // The ledger must drop the lost write together with the value, or its sum would no longer
        // match.
        Assert.Equal(Saves.SoftCurrency.Value, EconomyLedger.Sum(EconomyLedger.Entries(), Saves.SoftCurrencyKey));
    }

    [Fact]
    public void A_deferred_change_is_seen_at_once_and_kept_only_by_its_own_commit()
    {
        Saves.BoxCollected.Value = 3;
        var heard = new List<int>();
        Saves.BoxCollected.OnChanged += heard.Add;
        var before = Commits();

        Saves.BoxCollected.Defer(0);
        Saves.SoftCurrency.Add(10);
        Assert.Equal(0, Saves.BoxCollected.Value);
        Assert.Equal([0], heard);
        // The one commit belongs to the coins. The deferred box count does not travel with it, as
        // the next assertion shows by reading 3 from the store.
        Assert.Equal(before + 1, Commits());
        Assert.Equal(3, PlayerStore.Current.GetInt(Saves.BoxCollectedKey));

        // A run that ends before the commit keeps the old value: the box is still owed.
        _file.Restart();
        Assert.Equal(3, Saves.BoxCollected.Value);
        Assert.Equal(10, Saves.SoftCurrency.Value);

        // A write on top of a deferred change is one change from what the disk held.
        Saves.BoxCollected.Defer(0);
        Saves.BoxCollected.Value = 1;
        Saves.BoxCollected.CommitDeferred();
        _file.Restart();
        Assert.Equal(1, Saves.BoxCollected.Value);
        // The step is measured from the stored 3, not from the deferred 0; a ledger that recorded
        // 0 to 1 on top of 3 would add up to 4.
        Assert.Equal(1, EconomyLedger.Sum(EconomyLedger.Entries(), Saves.BoxCollectedKey));

        // Deferred there and back writes nothing; deferred and committed writes once.
        before = Commits();
        Saves.BoxCollected.Defer(0);
        // The store holds 1, so going to 0 and back leaves no difference to commit.
        Saves.BoxCollected.Defer(1);
        Saves.BoxCollected.CommitDeferred();
        Assert.Equal(before, Commits());
        Saves.BoxCollected.Defer(0);
        Saves.BoxCollected.CommitDeferred();
        // The second call finds nothing deferred and must not add a commit.
        Saves.BoxCollected.CommitDeferred();
        Assert.Equal(before + 1, Commits());
        _file.Restart();
        Assert.Equal(0, Saves.BoxCollected.Value);
        Assert.Equal(0, EconomyLedger.Sum(EconomyLedger.Entries(), Saves.BoxCollectedKey));
    }

    /// <summary>
    /// Reads the counter of the store that is current now, so the tests compare figures just
    /// between one restart and the next.
    /// </summary>
    private static long Commits() => ((SqliteKeyValueStore)PlayerStore.Current).Commits;

    /// <summary>Every value a player action touches, as the store holds it now.</summary>
    private static Dictionary<string, string> Values()
    {
        var store = PlayerStore.Current;
        var keys = new List<string>
        {
            Saves.SoftCurrencyKey, Saves.SelectedStoreItemKey, Saves.GiftProgressKey, Saves.GiftSkinIdKey, Saves.GiftLastIdKey,
            Saves.SkinsFromGiftKey, Saves.BoxCollectedKey, Saves.ChestKey, EconomyLedger.CountKey, Saves.LevelCompleteKey,
        };
        // The id "priced" belongs to the item made up for the video case. A key missing from this
        // list is invisible to the theory, so a new value touched by an action has to be added
        // here.
        foreach (var id in ContentLibrary.Shipped.Skins.All.Settings.Select(s => s.Id).Append("priced"))
        {
            keys.AddRange([id + StoreItemPrefs.LockedKey, id + StoreItemPrefs.VideoCountKey]);
        }

        // A missing key gives "-", which differs from a stored 0, so creating a key counts as a
        // change. Both readings are joined because some keys hold numbers and others text.
        return keys.ToDictionary(k => k, k => store.HasKey(k) ? store.GetInt(k) + "/" + store.GetString(k) : "-");
    }

    private void OpenStore()
    {
        StartupRun.ButtonOf<StoreOpener>().Press();
        _run.StepSeconds(0.3f);
    }

    /// <summary>
    /// BoxCollected must be above zero beforehand: the same event leads to the chest room in the
    /// keys case, and the panel assertion stops a wrong turn here.
    /// </summary>
    private BoxPanelController ShowBox()
    {
        GameEvents.Instance!.OnLoseClosed!.Invoke();
        Assert.Equal((int)PanelId.SurpriseBox, _run.CurrentPanel);
        _run.StepSeconds(1f);
        return GameObject.FindObjectOfType<BoxPanelController>()!;
    }

    private void ShowGift()
    {
        UI.Instance!.Open(PanelId.GiftProgress);
        _run.StepSeconds(1.5f);
    }
}
