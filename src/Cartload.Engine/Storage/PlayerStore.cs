using Cartload.Engine.Core;

namespace Cartload.Engine.Storage;

/// <summary>
/// The process-wide store the game saves the player's progress in. Until the host calls
/// <see cref="Use"/> it is a fresh in-memory store, so code and tests that never set one still work.
/// Main thread only.
/// </summary>
public static class PlayerStore
{
    /// <summary>How the notice of a refusing disk begins; the reason follows.</summary>
    public const string NotSavingPrefix = "progress is not being saved: ";

    private static IKeyValueStore? _current;

    // The current store is a copy in memory of a save the game may not write.
    private static bool _unsaved;

    // Open commit scopes, and whether a commit asked for inside them still waits for their end.
    private static int _depth;
    private static bool _owed;

    /// <summary>Whether a commit scope is open, so a commit asked for now waits for its end.</summary>
    public static bool InScope => _depth > 0;

    /// <summary>The store in use; a new <see cref="MemoryKeyValueStore"/> if none was set.</summary>
    public static IKeyValueStore Current => _current ??= new MemoryKeyValueStore();

    /// <summary>Why saving fails, in a player's words, while it fails; null while it works.</summary>
    public static string? Failure { get; private set; }

    /// <summary>
    /// Commits the current store's pending writes; false when the disk refused them. A refusing disk
    /// must not take the game down: the store keeps the writes pending, so the next commit tries again.
    /// A spell of failures is said once, in one log line (the terminal of a headless run sees it too)
    /// and one notice on screen, not once per write; a later success ends the spell.
    /// </summary>
    public static bool Commit()
    {
        if (_depth > 0)
        {
            _owed = true;
            return Failure is null;
        }

        if (_unsaved)
        {
            return false;
        }

        try
        {
            Current.Flush();
        }
        catch (StorageException e)
        {
            if (Failure is not null)
            {
                Log.Debug(e.Message);
                return false;
            }

            Failure = e.Reason;
            Log.Error($"{e.Message.TrimEnd('.')}; progress is not being saved until a save works again.");
            PlayerNotice.Show(NotSavingPrefix + e.Reason, log: false);
            return false;
        }

        if (Failure is not null)
        {
            Failure = null;
            Log.Info("Progress is being saved again.");
        }

        return true;
    }

    /// <summary>
    /// Opens a commit scope: commits asked for until the outermost scope ends wait for that end and
    /// are made as one. Returns the depth to hand to <see cref="EndScope"/>.
    /// </summary>
    public static int BeginScope() => ++_depth;

    /// <summary>Ends the scope begun at <paramref name="depth"/> (and any left open inside it); the outermost end commits.</summary>
    public static void EndScope(int depth)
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

    /// <summary>
    /// Runs on <paramref name="store"/> (a copy of the save in memory) because the save file cannot be
    /// written: said once, as a failed commit is, and nothing is saved this run.
    /// </summary>
    public static void UseUnsaved(IKeyValueStore store, StorageException why)
    {
        ArgumentNullException.ThrowIfNull(why);
        Use(store);
        _unsaved = true;
        Failure = why.Reason;
        Log.Error($"{why.Message.TrimEnd('.')}; the game runs on a copy and progress is not being saved.");
        PlayerNotice.Show(NotSavingPrefix + why.Reason, log: false);
    }

    /// <summary>
    /// Makes <paramref name="store"/> current and takes ownership of it. The store it replaces is
    /// disposed without a flush, so flush it first if its pending writes matter.
    /// </summary>
    public static void Use(IKeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (ReferenceEquals(store, _current))
        {
            return;
        }

        var previous = _current;
        _current = store;
        Failure = null;
        _unsaved = false;
        previous?.Dispose();
    }

    /// <summary>
    /// Starts the player over without destroying anything: a save file is moved aside (its new path is
    /// returned) and an empty one takes its place; a store without a file is emptied.
    /// </summary>
    /// <exception cref="StorageException">The save file could not be moved.</exception>
    public static string? SetAside()
    {
        if (Current is SqliteKeyValueStore file)
        {
            return file.MoveAside("deleted", "was set aside on request");
        }

        Current.DeleteAll();
        Current.Flush();
        return null;
    }

    /// <summary>Disposes the current store (without a flush) and goes back to the in-memory default.</summary>
    internal static void Reset()
    {
        var previous = _current;
        _current = null;
        Failure = null;
        _unsaved = false;
        _depth = 0;
        _owed = false;
        previous?.Dispose();
    }
}
