namespace Cartload.Engine.Storage;

/// <summary>
/// One stored value: an integer, or a text held either as a string or in the key's own character
/// buffer (written from a span, so a value rewritten every few frames allocates nothing).
/// </summary>
internal readonly struct StoreValue
{
    private readonly string? _text;
    private readonly char[]? _chars;
    private readonly int _length;

    private StoreValue(bool isText, int value, string? text, char[]? chars, int length)
    {
        IsText = isText;
        Int = value;
        _text = text;
        _chars = chars;
        _length = length;
    }

    public bool IsText { get; }

    public int Int { get; }

    /// <summary>The text; made as a string when it was written from a span.</summary>
    public string Text => _chars is null ? _text ?? "" : new string(_chars, 0, _length);

    public ReadOnlySpan<char> Chars => _chars is null ? (_text ?? "").AsSpan() : _chars.AsSpan(0, _length);

    public static StoreValue OfInt(int value) => new(false, value, null, null, 0);

    public static StoreValue OfText(string value) => new(true, 0, value, null, 0);

    /// <summary>A text in <paramref name="buffer"/>'s first <paramref name="length"/> characters, which the store owns.</summary>
    public static StoreValue OfChars(char[] buffer, int length) => new(true, 0, null, buffer, length);
}
