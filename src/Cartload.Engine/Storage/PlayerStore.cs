namespace Cartload.Engine.Storage;

/// <summary>
/// The process-wide store the game saves the player's progress in. Until the host calls
/// <see cref="Use"/> it is a fresh in-memory store, so code and tests that never set one still work.
/// Main thread only.
/// </summary>
public static class PlayerStore
{
    private static IKeyValueStore? _current;

    /// <summary>The store in use; a new <see cref="MemoryKeyValueStore"/> if none was set.</summary>
    public static IKeyValueStore Current => _current ??= new MemoryKeyValueStore();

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
        previous?.Dispose();
    }
}
