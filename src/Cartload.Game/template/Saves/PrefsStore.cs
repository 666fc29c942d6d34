using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Modules.Saves;

/// <summary>The holders' way to the player's store; the store is looked up on every call because tests and tools swap it.</summary>
internal static class PrefsStore
{
    public static IKeyValueStore Current => PlayerStore.Current;

    /// <summary>
    /// Commits pending writes. A disk that refuses the commit must not take the game down with it:
    /// the store keeps the writes pending, so the next flush tries again.
    /// </summary>
    public static void Flush()
    {
        try
        {
            PlayerStore.Current.Flush();
        }
        catch (StorageException e)
        {
            Log.Error(e.Message);
        }
    }
}
