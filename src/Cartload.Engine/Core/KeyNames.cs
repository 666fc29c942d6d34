namespace Cartload.Engine.Core;

/// <summary>
/// Key and gamepad-button names as players write them: the enum names, any case, and the digits
/// "0" to "9" for the top row.
/// </summary>
public static class KeyNames
{
    public static string Name(Key key) =>
        key is >= Key.Alpha0 and <= Key.Alpha9 ? ((char)('0' + (key - Key.Alpha0))).ToString() : key.ToString();

    public static bool TryParse(string? text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var t = text.Trim();
        if (t.Length == 1 && char.IsAsciiDigit(t[0]))
        {
            key = Key.Alpha0 + (t[0] - '0');
            return true;
        }

        // Digits alone would parse as enum values; only names count.
        return !char.IsAsciiDigit(t[0]) && Enum.TryParse(t, ignoreCase: true, out key) && key is not (Key.None or Key.Count) && Enum.IsDefined(key);
    }

    public static bool TryParse(string? text, out PadButton button)
    {
        button = PadButton.Count;
        return !string.IsNullOrWhiteSpace(text) && !char.IsAsciiDigit(text.Trim()[0]) &&
            Enum.TryParse(text.Trim(), ignoreCase: true, out button) && button != PadButton.Count && Enum.IsDefined(button);
    }
}
