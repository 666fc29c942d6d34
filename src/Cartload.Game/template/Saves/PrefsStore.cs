using Cartload.Engine.Storage;

namespace Modules.Saves;

/// <summary>The holders' way to the player's store; the store is looked up on every call because tests and tools swap it.</summary>
internal static class PrefsStore
{
    public const string NotSavingPrefix = PlayerStore.NotSavingPrefix;

    public static IKeyValueStore Current => PlayerStore.Current;

    /// <summary>Whether a commit scope is open, so a flush now waits for its end.</summary>
    public static bool InScope => PlayerStore.InScope;

    /// <summary>
    /// Commits pending writes, or inside a commit scope leaves them for the scope's end. A refusing disk
    /// is told once per spell, not once per write (see <see cref="PlayerStore.Commit"/>).
    /// </summary>
    public static void Flush() => PlayerStore.Commit();

    /// <summary>Opens a scope whose writes are committed together when the outermost scope ends.</summary>
    public static Saves.CommitScope Begin() => new(PlayerStore.BeginScope());

    internal static void End(int depth) => PlayerStore.EndScope(depth);
}
