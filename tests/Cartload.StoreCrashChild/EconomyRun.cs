using System.Globalization;
using Cartload.Content.Scenes;
using Cartload.Content.Screens;
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Cartload.Engine.Ui;
using Chest;
using Modules.Saves;
using Modules.Store;
using Modules.UI;
using Varnholt;

namespace Cartload.StoreCrashChild;

/// <summary>
/// The real game, headless, on a real save file: a coin cheat, then roulette purchases on the store's
/// first page, then chest rooms, one after another, until killed. Before action N it prints
/// "begin N KIND" (cheat, buy or chest); after it, "done N" with what the player now owns. During a
/// purchase it prints "paid N" from inside the coins' change notice, between the charge and the unlock,
/// and waits there for a "go" line, so the parent can kill it at exactly that point.
/// </summary>
internal static class EconomyRun
{
    public const int CheatCoins = 3000;

    /// <summary>Released by each "go" line from the parent.</summary>
    public static SemaphoreSlim Go { get; } = new(0);

    private static int _action;
    private static string _kind = "";

    public static void Play(string savePath, int seed)
    {
        var host = Boot(savePath, seed);
        Press<StoreOpener>();
        host.StepSeconds(1f);
        Done();

        Saves.SoftCurrency.OnChanged += _ =>
        {
            if (_kind == "buy")
            {
                Say("paid " + _action.ToString(CultureInfo.InvariantCulture));
                Go.Wait();
            }
        };

        Begin("cheat");
        using (Saves.OneCommit())
        using (EconomyLedger.Because(LedgerReason.Cheat))
        {
            Saves.SoftCurrency.Add(CheatCoins);
        }

        Done();

        var store = GameObject.FindObjectOfType<StoreController>()!;
        var roulette = GameObject.FindObjectOfType<OpenStoreItemButton>()!;
        while (store.GetCurrentPageLockedItems().Exists(s => s.Price <= Saves.SoftCurrency.Value))
        {
            Begin("buy");
            Press<OpenStoreItemButton>();
            Require(roulette.IsRolling, "the roulette did not start");
            Require(host.StepUntil(() => !roulette.IsRolling, 200), "the roulette never stopped");
            Done();
        }

        while (true)
        {
            UI.Instance!.Open(PanelId.ChestsScreen);
            host.StepSeconds(1f);
            var room = GameObject.FindObjectOfType<ChestController>()!;
            while (room.ChestItems.Any(c => c.IsLocked))
            {
                if (FindLive<AddKeysButton>() is { } offer)
                {
                    offer.GetComponent<Button>()!.Press();
                }

                Begin("chest");
                ((Component)room.ChestItems.First(c => c.IsLocked)).GetComponent<Button>()!.Press();
                Done();
                host.StepFrame();
            }

            host.StepFrame();
            Press<ChestScreenNextButton>();
            Require(host.StepUntil(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart, 100), "the room did not hand on to the start panel");
        }
    }

    /// <summary>The shipped start-up scene on the save file, through the consent, to the start panel.</summary>
    internal static HeadlessHost Boot(string savePath, int seed)
    {
        GameRandom.Seed(seed);
        Log.WriteToStandardError = false;
        PlayerStore.Use(new SqliteKeyValueStore(savePath));
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(0);

        // Long frames: the roulette and the room's reveal take a few frames, not dozens.
        var host = new HeadlessHost { FrameSeconds = 0.25f };
        host.StepFrames(2);
        Press<AcceptPrivacyPolicyButton>();
        Require(host.StepUntil(() => UI.Instance!.CurrentPanelId == (int)PanelId.GameStart, 100), "the start panel never opened");
        host.StepSeconds(1f);
        return host;
    }

    private static void Begin(string kind)
    {
        _action++;
        _kind = kind;
        Say($"begin {_action.ToString(CultureInfo.InvariantCulture)} {kind}");
    }

    /// <summary>What the player owns, read from the values the game holds (which the commit wrote).</summary>
    private static void Done()
    {
        _kind = "";
        var store = PlayerStore.Current;
        var unlocked = ContentLibrary.Shipped.Skins.All.Settings
            .Where(s => store.HasKey(s.Id) && store.GetInt(s.Id + StoreItemPrefs.LockedKey) == 0)
            .Select(s => s.Id);
        Say($"done {_action.ToString(CultureInfo.InvariantCulture)} coins={Saves.SoftCurrency.Value.ToString(CultureInfo.InvariantCulture)} " +
            $"selected={Saves.SelectedStoreItem.Value} unlocked={string.Join(',', unlocked)}");
    }

    internal static void Say(string line)
    {
        System.Console.Out.WriteLine(line);
        System.Console.Out.Flush();
    }

    internal static T? FindLive<T>()
        where T : Component
    {
        var found = GameObject.FindObjectsOfType<T>();
        return found.Length == 1 && found[0].GameObject.ActiveInHierarchy ? found[0] : null;
    }

    internal static void Press<T>()
        where T : Component
    {
        var button = FindLive<T>()?.GetComponent<Button>();
        Require(button is not null, $"no live {typeof(T).Name} to press");
        button!.Press();
    }

    internal static void Require(bool condition, string what)
    {
        if (!condition)
        {
            System.Console.Error.WriteLine("crash child: " + what);
            Environment.Exit(3);
        }
    }
}
