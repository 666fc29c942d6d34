namespace Cartload.Engine.Storage;

/// <summary>
/// The store contract kept in memory, for tests and for runs without a save file. Flushing only
/// marks the writes as committed; nothing outlives the object.
/// </summary>
public sealed class MemoryKeyValueStore : CachedKeyValueStore
{
    /// <summary>Whether a write or a delete-all happened since the last flush.</summary>
    public bool HasUnflushedWrites { get; private set; }

    public override void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Values.Clear();
        HasUnflushedWrites = true;
    }

    public override void Flush()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        HasUnflushedWrites = false;
    }

    protected override void Dispose(bool disposing) => IsDisposed = true;

    protected override void OnWrite(string key) => HasUnflushedWrites = true;
}
