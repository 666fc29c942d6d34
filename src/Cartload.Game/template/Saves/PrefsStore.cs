using System.Runtime.CompilerServices;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Modules.Saves;

/// <summary>The holders' way to the player's store; the store is looked up on every call because tests and tools swap it.</summary>
internal static class PrefsStore
{
    public const string NotSavingPrefix = "progress is not being saved: ";

    private static bool _failing;

    public static IKeyValueStore Current => PlayerStore.Current;

    /// <summary>
    /// Commits pending writes. A disk that refuses the commit must not take the game down with it:
    /// the store keeps the writes pending, so the next flush tries again. The player is told once,
    /// on screen, not once per write; a later success ends the spell, so a new failure is told again.
    /// </summary>
    public static void Flush()
    {
        try
        {
            PlayerStore.Current.Flush();
        }
        catch (StorageException e)
        {
            if (_failing)
            {
                Log.Debug(e.Message);
                return;
            }

            _failing = true;
            Log.Error(e.Message);
            PlayerNotice.Show(NotSavingPrefix + e.Reason);
            return;
        }

        if (_failing)
        {
            _failing = false;
            Log.Info("Progress is being saved again.");
        }
    }

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () => _failing = false;
#pragma warning restore CA2255
}
