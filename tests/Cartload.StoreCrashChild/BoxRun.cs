using System.Globalization;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Chest;
using Modules.Saves;
using Modules.UI;
using Varnholt;

namespace Cartload.StoreCrashChild;

/// <summary>
/// The real game, headless, on a real save file, opening surprise boxes one after another until killed:
/// a box cheat ("begin N give", "done N ..."), then the box's screens ("begin N box"), stopping for a
/// "go" line at each of its moments ("at N shown": the panel consumed the box; "at N revealed": the
/// prize is drawn; "at N pressed": the coins' close was pressed), and "done N ..." once the panel is
/// closed. "prize N coins=C" or "prize N skin=ID" says what the box gave. The box is given with three
/// keys, so its close opens the chest room ("begin N room", "at N entered": the hub spent the keys),
/// whose first chest ends that action. Each "done" line carries what the player owns: coins, boxes
/// owed, keys, the selected skin, the unlocked skins.
/// </summary>
internal static class BoxRun
{
    private static int _action;

    public static void Play(string savePath, int seed)
    {
        var host = EconomyRun.Boot(savePath, seed);
        var random = new Random(seed);
        Done();
        while (true)
        {
            Begin("give");
            using (Saves.OneCommit())
            using (EconomyLedger.Because(LedgerReason.Cheat))
            {
                Saves.BoxCollected.Add(1);
                Saves.ChestKeys.Add(3);
            }

            Done();

            Begin("box");

            // As after a lost level: the hub routes to the owed box.
            GameEvents.Instance!.OnLoseClosed!.Invoke();
            EconomyRun.Require(UI.Instance!.CurrentPanelId == (int)PanelId.SurpriseBox, "the box panel did not open");
            host.StepFrame();
            At("shown");
            var box = GameObject.FindObjectOfType<BoxPanelController>()!;
            box._openGiftButton!.Press();
            var randomize = box._rewardRandomizer!;
            EconomyRun.Require(host.StepUntil(() => randomize.ActiveInHierarchy, 100), "the box never revealed its prize");
            var multiply = EconomyRun.FindLive<BoxRewardMultiplyButton>();
            if (multiply is null)
            {
                Say($"prize {N} skin={Saves.SelectedStoreItem.Value}");
            }

            At("revealed");
            if (multiply is not null)
            {
                if (random.Next(2) == 0)
                {
                    multiply.GetComponent<Button>()!.Press();
                }
                else
                {
                    EconomyRun.Require(host.StepUntil(NoThanksShown, 100), "no way to take the plain coins");
                }

                var close = GameObject.FindObjectsOfType<BoxPanelCloseButton>().Single(b => b.GameObject.ActiveInHierarchy);
                Say($"prize {N} coins={close.pendingReward.ToString(CultureInfo.InvariantCulture)}");
                close.GetComponent<Button>()!.Press();
                At("pressed");
            }
            else
            {
                GameObject.FindObjectsOfType<BoxPanelCloseButton>().Single(b => b.GameObject.ActiveInHierarchy).GetComponent<Button>()!.Press();
            }

            EconomyRun.Require(host.StepUntil(() => UI.Instance!.CurrentPanelId == (int)PanelId.ChestsScreen, 100), "the box did not hand on to the chest room");
            Done();

            // The hub spent the keys as it opened the room; its first chest is what they buy.
            Begin("room");
            host.StepSeconds(1f);
            At("entered");
            var room = GameObject.FindObjectOfType<ChestController>()!;
            Chest(room).Press();
            Done();
            while (room.ChestItems.Any(c => c.IsLocked))
            {
                if (EconomyRun.FindLive<AddKeysButton>() is { } offer)
                {
                    offer.GetComponent<Button>()!.Press();
                }

                Chest(room).Press();
                host.StepFrame();
            }

            host.StepFrame();
            EconomyRun.Press<ChestScreenNextButton>();
            EconomyRun.Require(host.StepUntil(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart, 100), "the room did not hand on to the start panel");
            host.StepFrame();
        }
    }

    private static Button Chest(ChestController room) => ((Component)room.ChestItems.First(c => c.IsLocked)).GetComponent<Button>()!;

    private static string N => _action.ToString(CultureInfo.InvariantCulture);

    private static bool NoThanksShown() =>
        GameObject.FindObjectsOfType<BoxPanelCloseButton>().Any(b => b.GameObject.ActiveInHierarchy);

    private static void Begin(string kind)
    {
        _action++;
        Say($"begin {N} {kind}");
    }

    private static void At(string moment)
    {
        Say($"at {N} {moment}");
        EconomyRun.Go.Wait();
    }

    private static void Done()
    {
        var store = PlayerStore.Current;
        var unlocked = Cartload.Content.Templates.ContentLibrary.Shipped.Skins.All.Settings
            .Where(s => store.HasKey(s.Id) && store.GetInt(s.Id + StoreItemPrefs.LockedKey) == 0)
            .Select(s => s.Id);
        Say($"done {N} coins={Saves.SoftCurrency.Value.ToString(CultureInfo.InvariantCulture)} boxes={Saves.BoxCollected.Value.ToString(CultureInfo.InvariantCulture)} " +
            $"keys={Saves.ChestKeys.Value.ToString(CultureInfo.InvariantCulture)} " +
            $"selected={Saves.SelectedStoreItem.Value} unlocked={string.Join(',', unlocked)}");
    }

    private static void Say(string line) => EconomyRun.Say(line);
}
