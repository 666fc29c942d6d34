namespace Cartload.Engine.Storage;

/// <summary>
/// The part of the store contract both stores share: every value lives in memory, reads never
/// touch anything else, and each write is handed to <see cref="OnWrite"/> to keep until a flush.
/// </summary>
public abstract class CachedKeyValueStore : IKeyValueStore
{
    // Only the engine's own stores derive from this.
    private protected CachedKeyValueStore()
    {
    }

    private protected Dictionary<string, StoreValue> Values { get; } = new(StringComparer.Ordinal);

    private protected bool IsDisposed { get; set; }

    // Each key written from a span keeps one buffer for its text, reused by every later such write.
    private readonly Dictionary<string, char[]> _textBuffers = new(StringComparer.Ordinal);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        return Values.ContainsKey(key);
    }

    public int GetInt(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        return Values.TryGetValue(key, out var value) && !value.IsText ? value.Int : 0;
    }

    public string GetString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        return Values.TryGetValue(key, out var value) && value.IsText ? value.Text : "";
    }

    public void SetInt(string key, int value) => Set(key, StoreValue.OfInt(value));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, StoreValue.OfText(value));
    }

    public void SetText(string key, ReadOnlySpan<char> value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!_textBuffers.TryGetValue(key, out var buffer) || buffer.Length < value.Length)
        {
            buffer = new char[Math.Max(32, value.Length)];
            _textBuffers[key] = buffer;
        }

        value.CopyTo(buffer);
        Set(key, StoreValue.OfChars(buffer, value.Length));
    }

    public abstract void DeleteAll();

    public abstract void Flush();

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases what the store holds; called once or more, always from <see cref="Dispose()"/>.</summary>
    protected abstract void Dispose(bool disposing);

    /// <summary>The key now holds a new value that the next flush must commit.</summary>
    protected abstract void OnWrite(string key);

    private void Set(string key, StoreValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        Values[key] = value;
        OnWrite(key);
    }
}
