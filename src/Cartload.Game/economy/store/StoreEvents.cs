namespace Modules.Store;

/// <summary>Class-wide store notifications; each is raised only when something listens.</summary>
public static class StoreEvents
{
    public static Action? OnItemUnlocked;

    public static Action? OnChangePageIndex;

    /// <summary>A watch-video button was pressed, before its reward is granted.</summary>
    public static Action? OnShowRewarded;

    /// <summary>A watch-video button's reward was granted.</summary>
    public static Action? OnRewardedComplete;

    internal static void ResetStatics()
    {
        OnItemUnlocked = null;
        OnChangePageIndex = null;
        OnShowRewarded = null;
        OnRewardedComplete = null;
    }
}
