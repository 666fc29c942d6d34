namespace Modules.Saves;

/// <summary>
/// The player's persisted values, one holder each, all built together on first use and kept for
/// the whole run. Callers read or set a holder's <c>Value</c>, call <c>Add</c> or subscribe to <c>OnChanged</c>.
/// </summary>
public static class Saves
{
    public const string BoxCollectedKey = "BoxCollected";
    public const string GiftProgressKey = "GiftProgress";
    public const string GiftSkinIdKey = "GiftSkinId";
    public const string GiftLastIdKey = "GiftLastId";
    public const string SkinsFromGiftKey = "SkinsFromGift";
    public const string CachedConfigKey = "CachedConfig";
    public const string PlayerConfigIdKey = "PlayerConfigId";
    public const string ForceRewardedAdsKey = "ForceRewardedAds";
    public const string DebugConsoleKey = "DebugConsole";
    public const string GiftItemKey = "GiftItem";
    public const string PrivacyPolicyKey = "PrivacyPolicy";
    public const string SoundSettingKey = "SoundSetting";
    public const string VibrationSettingKey = "VibrationSetting";
    public const string GhostSettingKey = "GhostSetting";
    public const string SoftCurrencyKey = "SoftCurrency";
    public const string HardCurrencyKey = "HardCurrency";
    public const string LevelCompleteKey = "Level";
    public const string ChestKey = "ChestKeys";
    public const string ApplicationVersionKey = "CurrentApplicationVersion";
    public const string RewardFinishKey = "RewardFinish";
    public const string TrackProgressKey = "TrackProgress";
    public const string GetChestOnLevelKey = "GetChestOnLevel";
    public const string SelectedStoreItemKey = "SelectedStoreItem";

    /// <summary>Integer marker whose presence means the game has started on this installation before.</summary>
    public const string FirstApplicationStartKey = "FirstApplicationStart";

    private static Holders? _instance;

    private static Holders Instance => _instance ??= new Holders();

    public static PrefsInt BoxCollected => Instance.BoxCollected;

    public static PrefsInt GiftProgress => Instance.GiftProgress;

    public static PrefsString GiftSkinId => Instance.GiftSkinId;

    public static PrefsString GiftLastId => Instance.GiftLastId;

    public static PrefsInt SkinsFromGift => Instance.SkinsFromGift;

    public static PrefsString CachedConfig => Instance.CachedConfig;

    public static PrefsInt PlayerConfigId => Instance.PlayerConfigId;

    public static PrefsInt ForceRewardedAds => Instance.ForceRewardedAds;

    public static PrefsInt DebugConsole => Instance.DebugConsole;

    public static PrefsInt GiftItemOpened => Instance.GiftItemOpened;

    public static PrefsInt PrivacyPolicy => Instance.PrivacyPolicy;

    public static PrefsInt SoundSetting => Instance.SoundSetting;

    public static PrefsInt VibrationSetting => Instance.VibrationSetting;

    /// <summary>1 (default) shows the player's best run of a level as a ghost beside the cart.</summary>
    public static PrefsInt GhostSetting => Instance.GhostSetting;

    public static PrefsInt SoftCurrency => Instance.SoftCurrency;

    public static PrefsInt HardCurrency => Instance.HardCurrency;

    public static PrefsInt LevelComplete => Instance.LevelComplete;

    public static PrefsInt ChestKeys => Instance.ChestKeys;

    public static PrefsString ApplicationVersion => Instance.ApplicationVersion;

    public static PrefsInt RewardFinish => Instance.RewardFinish;

    public static PrefsFloat TrackProgress => Instance.TrackProgress;

    public static PrefsIntArray GetChestOnLevel => Instance.GetChestOnLevel;

    public static PrefsString SelectedStoreItem => Instance.SelectedStoreItem;

    /// <summary>Whether the key exists at all; a stored 0 counts.</summary>
    public static bool IsPlayerConfigIdExist() => PrefsStore.Current.HasKey(PlayerConfigIdKey);

    public static bool IsCachedConfigExist() => !string.IsNullOrEmpty(CachedConfig.Value);

    /// <summary>True exactly once in the life of the installation: the first call writes the marker.</summary>
    public static bool IsFirstApplicationStart()
    {
        var store = PrefsStore.Current;
        if (store.HasKey(FirstApplicationStartKey))
        {
            return false;
        }

        store.SetInt(FirstApplicationStartKey, 1);

        // Flushed at once: a marker left pending is lost if the run ends before the next flush,
        // and the next start would count as the first again.
        PrefsStore.Flush();
        return true;
    }

    /// <summary>A fresh accessor for one store item's persisted state; creates that state on the item's first sight.</summary>
    public static StoreItemPrefs StoreItem(string id, bool isLocked, int videoAdsCount) => new(id, isLocked, videoAdsCount);

    /// <summary>The persisted state of a store item, created from its settings on its first sight.</summary>
    public static StoreItemPrefs StoreItem(Modules.Store.IItemSettings settings) => new(settings.Id, settings.IsLocked, settings.VideoAdsCount);

    /// <summary>
    /// Opens a commit scope: the writes of every holder (and of <see cref="StoreItem(string, bool, int)"/>)
    /// until it is disposed reach the disk in one transaction, when the outermost scope ends. One player
    /// action (a purchase, a chest opening, a gift's claim) wraps its writes in one, so a crash keeps all
    /// of them or none. Reads inside see the new values at once. A write outside any scope commits at once.
    /// <code>using (Saves.OneCommit()) { Saves.SoftCurrency.Add(-price); Saves.StoreItem(item).IsLocked = false; }</code>
    /// </summary>
    public static CommitScope OneCommit() => PrefsStore.Begin();

    /// <summary>Forgets the holders, so the next use loads them again from the current store.</summary>
    internal static void Reset() => _instance = null;

    /// <summary>Commits the writes made since it began when the outermost scope is disposed.</summary>
    public readonly struct CommitScope(int depth) : IDisposable
    {
        public void Dispose() => PrefsStore.End(depth);
    }

    private sealed class Holders
    {
        // Built in this order on purpose: each holder loads (and may write back) its value as it is built.
        public readonly PrefsInt BoxCollected = new(BoxCollectedKey, 0) { Ledgered = true };
        public readonly PrefsInt GiftProgress = new(GiftProgressKey, 0);
        public readonly PrefsString GiftSkinId = new(GiftSkinIdKey);
        public readonly PrefsString GiftLastId = new(GiftLastIdKey);
        public readonly PrefsInt SkinsFromGift = new(SkinsFromGiftKey, 0);
        public readonly PrefsString CachedConfig = new(CachedConfigKey);
        public readonly PrefsInt PlayerConfigId = new(PlayerConfigIdKey, 0);
        public readonly PrefsInt ForceRewardedAds = new(ForceRewardedAdsKey, 0);
        public readonly PrefsInt DebugConsole = new(DebugConsoleKey, 0);
        public readonly PrefsInt GiftItemOpened = new(GiftItemKey, 0);
        public readonly PrefsInt PrivacyPolicy = new(PrivacyPolicyKey, 0);
        public readonly PrefsInt SoundSetting = new(SoundSettingKey, 1);
        public readonly PrefsInt VibrationSetting = new(VibrationSettingKey, 1);
        public readonly PrefsInt GhostSetting = new(GhostSettingKey, 1);
        public readonly PrefsInt SoftCurrency = new(SoftCurrencyKey, 0) { Ledgered = true };
        public readonly PrefsInt HardCurrency = new(HardCurrencyKey, 0);
        public readonly PrefsInt LevelComplete = new(LevelCompleteKey, 0);
        public readonly PrefsInt ChestKeys = new(ChestKey, 0) { Ledgered = true };
        public readonly PrefsString ApplicationVersion = new(ApplicationVersionKey);
        public readonly PrefsInt RewardFinish = new(RewardFinishKey, 0);
        // Rewritten every 0.1 s while driving: committed at most once a second, and at the level's end.
        public readonly PrefsFloat TrackProgress = new(TrackProgressKey, 0f) { CommitSeconds = 1f };
        public readonly PrefsIntArray GetChestOnLevel = new(GetChestOnLevelKey);
        public readonly PrefsString SelectedStoreItem = new(SelectedStoreItemKey);

        public Holders() => EconomyLedger.Open(SoftCurrency, ChestKeys, BoxCollected);
    }
}
