namespace Cartload.Engine.Storage;

/// <summary>One stored value: an integer or a text, never both.</summary>
internal readonly record struct StoreValue(bool IsText, int Int, string Text)
{
    public static StoreValue OfInt(int value) => new(false, value, "");

    public static StoreValue OfText(string value) => new(true, 0, value);
}
