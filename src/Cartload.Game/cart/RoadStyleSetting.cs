using Cartload.Engine.Storage;

namespace CartGame;

/// <summary>
/// The player's road style: the raw integer "KEY_ASSET" of the key-value store, written directly and
/// not through <c>Saves</c>. It picks the level catalogue, the road's decoration and finish, and the
/// sky. Everything that reads or writes it comes through here, so the key and its rules live once.
/// </summary>
public static class RoadStyleSetting
{
    public const string KEY_ASSET = "KEY_ASSET";

    /// <summary>The stored style; <paramref name="absent"/> when the key is not there.</summary>
    public static int Read(IKeyValueStore store, int absent = 0)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.HasKey(KEY_ASSET) ? store.GetInt(KEY_ASSET) : absent;
    }

    /// <summary>The level manager's first read: an absent key is written with 0 and flushed.</summary>
    public static int ReadOrCreate(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (store.HasKey(KEY_ASSET))
        {
            return store.GetInt(KEY_ASSET);
        }

        Write(store, 0);
        return 0;
    }

    /// <summary>0 or an absent key becomes 1; any other stored value becomes 0. False when the disk refused to keep it.</summary>
    public static bool Toggle(IKeyValueStore store) => Write(store, Read(store) == 0 ? 1 : 0);

    /// <summary>
    /// Stores the style; false when it could not be committed (it holds for this run all the same).
    /// The player's own store commits through <see cref="PlayerStore.Commit"/>, which says a refusing disk once.
    /// </summary>
    public static bool Write(IKeyValueStore store, int style)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(KEY_ASSET, style);
        if (ReferenceEquals(store, PlayerStore.Current))
        {
            return PlayerStore.Commit();
        }

        store.Flush();
        return true;
    }
}
