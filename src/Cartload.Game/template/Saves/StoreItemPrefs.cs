namespace Modules.Saves;

/// <summary>
/// A throw-away accessor for one store item's persisted state, kept under the item's id: the id
/// itself (marker 1), id + "Locked" (1 locked, 0 unlocked) and id + "VideoAdsCount".
/// </summary>
public class StoreItemPrefs
{
    public const string LockedKey = "Locked";
    public const string VideoCountKey = "VideoAdsCount";

    private readonly string _key;

    /// <summary>Creates the item's state from its settings the first time the item is seen; later it only binds to it.</summary>
    public StoreItemPrefs(string id, bool isLocked, int videoAdsCount)
    {
        _key = id;
        var store = PrefsStore.Current;
        if (store.HasKey(_key))
        {
            return;
        }

        store.SetInt(_key, 1);
        store.SetInt(_key + LockedKey, isLocked ? 1 : 0);
        store.SetInt(_key + VideoCountKey, 0);

        // An item unlocked by watching videos starts locked, whatever its settings say.
        if (videoAdsCount >= 1 && !isLocked)
        {
            store.SetInt(_key + LockedKey, 1);
        }

        PrefsStore.Flush();
    }

    public bool IsLocked
    {
        get => PrefsStore.Current.GetInt(_key + LockedKey) == 1;
        set
        {
            PrefsStore.Current.SetInt(_key + LockedKey, value ? 1 : 0);

            // Flushed at once, or with the commit scope of the purchase it belongs to, so the payment
            // and the unlock reach the disk together.
            PrefsStore.Flush();
        }
    }

    public int GetVideoCount() => PrefsStore.Current.GetInt(_key + VideoCountKey);

    public void SetVideoCount(int count)
    {
        PrefsStore.Current.SetInt(_key + VideoCountKey, count);

        // A watched video must count after a crash too.
        PrefsStore.Flush();
    }
}
