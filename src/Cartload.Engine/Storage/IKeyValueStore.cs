namespace Cartload.Engine.Storage;

/// <summary>
/// The player's key-value store of integers and texts. Writes collect in memory and
/// <see cref="Flush"/> commits them all at once; reads see pending writes. A key holds one integer
/// or one text; writing the other kind replaces it. Disposing drops writes that were not flushed.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    /// <summary>Whether the key holds a value (pending writes count).</summary>
    bool HasKey(string key);

    /// <summary>The integer under the key, or 0 when missing or not an integer.</summary>
    int GetInt(string key);

    /// <summary>Stores an integer under the key, replacing any value; pending until <see cref="Flush"/>.</summary>
    void SetInt(string key, int value);

    /// <summary>The text under the key, or empty text when missing or not a text.</summary>
    string GetString(string key);

    /// <summary>Stores a text under the key, replacing any value; pending until <see cref="Flush"/>.</summary>
    void SetString(string key, string value);

    /// <summary>Stores the text in <paramref name="value"/> under the key, as <see cref="SetString"/>; the engine's stores copy it without allocating.</summary>
    void SetText(string key, ReadOnlySpan<char> value) => SetString(key, value.ToString());

    /// <summary>Removes every key; takes effect on disk with the next flush.</summary>
    void DeleteAll();

    /// <summary>Commits every pending write in one transaction.</summary>
    void Flush();
}
