namespace Modules.UI;

/// <summary>The screens' identifiers. The panel manager works with plain integers, so any integer can serve.</summary>
public enum PanelId
{
    MainScreen = 0,
    GameScreen = 1,
    DefeatScreen = 2,
    WinScreen = 3,
    ChestsScreen = 4,
    StoreScreen = 5,
    RateUs = 6,
    DebugPanel = 7,
    EmptyPanel = 8,
    GameStart = 9,
    GameplayWin = 10,
    GameplayLose = 11,
    Gameplay = 12,
    GameOver = 13,
    GameplayBattleLose = 14,
    GiftProgress = 15,
    SurpriseBox = 16,
    DebugFPS = 17,
    ExceptionPanel = 18,
}
