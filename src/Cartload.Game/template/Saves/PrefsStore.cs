using System.Runtime.CompilerServices;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Modules.Saves;

/// <summary>The holders' way to the player's store; the store is looked up on every call because tests and tools swap it.</summary>
internal static class PrefsStore
{
    public const string NotSavingPrefix = PlayerStore.NotSavingPrefix;

    // Open commit scopes, and whether a write inside them still waits for its commit.
    private static int _depth;
    private static bool _owed;

    public static IKeyValueStore Current => PlayerStore.Current;

    /// <summary>Whether a commit scope is open, so a flush now waits for its end.</summary>
    public static bool InScope => _depth > 0;

    /// <summary>
    /// Commits pending writes, or inside a commit scope leaves them for the scope's end. A refusing disk
    /// is told once per spell, not once per write (see <see cref="PlayerStore.Commit"/>).
    /// </summary>
    public static void Flush()
    {
        if (_depth > 0)
        {
            _owed = true;
            return;
        }

        Commit();
    }

    /// <summary>Opens a scope whose writes are committed together when the outermost scope ends.</summary>
    public static Saves.CommitScope Begin()
    {
        _depth++;
        return new Saves.CommitScope(_depth);
    }

    internal static void End(int depth)
    {
        // Scopes end in the order they began; one left open by an exception is closed with its outer one.
        if (_depth < depth)
        {
            return;
        }

        _depth = depth - 1;
        if (_depth == 0 && _owed)
        {
            _owed = false;
            Commit();
        }
    }

    private static void Commit() => PlayerStore.Commit();

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () =>
    {
        _depth = 0;
        _owed = false;
    };
#pragma warning restore CA2255
}
