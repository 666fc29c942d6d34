using Cartload.Engine.Core;
using Modules.Saves;
using Modules.UI;

namespace Varnholt;

/// <summary>
/// The game-flow hub: one callback list per step of the flow. Its own handlers, subscribed first,
/// move the player between screens after a level: win or loss screen, then surprise box, chest
/// room or a fresh level.
/// </summary>
public class GameEvents : Behaviour
{
    public const string CartSceneName = "CartScene";

    public Action? OnGameStart;
    public Action? OnGameWin;
    public Action? OnPlayerLost;
    public Action? OnReloadGame;
    public Action? OnSkipLevel;
    public Action? OnGiftClosed;
    public Action? OnSurpriseBoxClosed;
    public Action? OnChestsClosed;
    public Action? OnWinClosed;
    public Action? OnLoseClosed;

    /// <summary>The hub of the run; null (or missing) until the first hub is created.</summary>
    public static GameEvents? Instance { get; private set; }

    public void GameStart() => OpenPanel(PanelId.Gameplay);

    // The level's end is one commit: the level count, the progress, and the coins the result screen banks as it opens.
    public void GameWin()
    {
        using var commit = Saves.OneCommit();
        Saves.LevelComplete.Add(1);
        Saves.TrackProgress.CommitNow();
        OpenPanel(PanelId.GameplayWin);
    }

    public void SkipLevel()
    {
        using var commit = Saves.OneCommit();
        Saves.LevelComplete.Add(1);
        Saves.TrackProgress.CommitNow();
        OpenPanel(PanelId.GameplayWin);
    }

    public void PlayerLost()
    {
        using var commit = Saves.OneCommit();
        Saves.TrackProgress.CommitNow();
        OpenPanel(PanelId.GameplayLose);
    }

    /// <summary>Loads the cart scene in place of every loaded scene (long-lived objects stay) and shows the start panel.</summary>
    public void ReloadGame()
    {
        SceneManager.LoadScene(CartSceneName, LoadSceneMode.Single);
        OpenPanel(PanelId.GameStart);
    }

    public void WinClosed() => OnReloadGame?.Invoke();

    public void LoseClosed() => AfterLevel();

    public void GiftClosed() => AfterLevel();

    public void SurpriseBoxClosed()
    {
        using var commit = Saves.OneCommit();
        if (!TryOpenChests())
        {
            OnReloadGame?.Invoke();
        }
    }

    public void ChestsClosed()
    {
        using var commit = Saves.OneCommit();
        Chest.ChestController.SpendRoomKeys();
        OnReloadGame?.Invoke();
    }

    internal static void ResetStatics() => Instance = null;

    protected override void Awake()
    {
        if (!Instance)
        {
            Instance = this;
            SceneManager.DontDestroyOnLoad(GameObject);
        }
        else
        {
            Destroy(GameObject);
        }

        OnGameStart += GameStart;
        OnGameWin += GameWin;
        OnPlayerLost += PlayerLost;
        OnReloadGame += ReloadGame;
        OnSkipLevel += SkipLevel;
        OnGiftClosed += GiftClosed;
        OnSurpriseBoxClosed += SurpriseBoxClosed;
        OnChestsClosed += ChestsClosed;
        OnWinClosed += WinClosed;
        OnLoseClosed += LoseClosed;
    }

    protected override void OnDestroy()
    {
        OnGameStart -= GameStart;
        OnGameWin -= GameWin;
        OnPlayerLost -= PlayerLost;
        OnReloadGame -= ReloadGame;
        OnSkipLevel -= SkipLevel;
        OnGiftClosed -= GiftClosed;
        OnSurpriseBoxClosed -= SurpriseBoxClosed;
        OnChestsClosed -= ChestsClosed;
        OnWinClosed -= WinClosed;
        OnLoseClosed -= LoseClosed;

        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>After a lost level or a closed gift: the surprise box if one is owed, else the chest room, else a fresh level.</summary>
    private void AfterLevel()
    {
        using var commit = Saves.OneCommit();
        if (Saves.BoxCollected.Value >= 1)
        {
            // The surprise box screen consumes the box itself, in the commit of its prize.
            OpenPanel(PanelId.SurpriseBox);
            return;
        }

        if (!TryOpenChests())
        {
            OnReloadGame?.Invoke();
        }
    }

    private static bool TryOpenChests()
    {
        if (Saves.ChestKeys.Value < 3)
        {
            return false;
        }

        // Spent for everyone at once, but kept on disk until the room's first chest pays out with
        // them (see ChestController.SpendRoomKeys): a crash before that leaves the room still owed.
        Saves.ChestKeys.Defer(0);
        OpenPanel(PanelId.ChestsScreen);
        return true;
    }

    private static void OpenPanel(PanelId id)
    {
        var ui = UI.Instance;
        if (!ui)
        {
            Log.Error($"No panel manager to open {id}.");
            return;
        }

        ui!.Open((int)id, null);
    }
}
