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

    /// <summary>Disposes the current store (without a flush) and goes back to the in-memory default.</summary>
    internal static void Reset()
    {
        var previous = _current;
        _current = null;
        previous?.Dispose();
    }
}
