using System.Globalization;

namespace Cartload.Engine.Core;

/// <summary>
/// Bad input quoted back in a message: a short, printable prefix. A 5 MB token or a 100,000-character
/// option value must not become a 5 MB log line, and control characters must not reach the terminal.
/// </summary>
public static class Echo
{
    /// <summary>Characters quoted by default.</summary>
    public const int MaxChars = 40;

    /// <summary>At most <paramref name="max"/> characters of <paramref name="text"/>, control characters as '?', and the full length when cut.</summary>
    public static string Cut(string? text, int max = MaxChars)
    {
        if (text is null)
        {
            return "(none)";
        }

        var keep = Math.Min(text.Length, Math.Max(1, max));

        // Never split a surrogate pair.
        if (keep < text.Length && char.IsHighSurrogate(text[keep - 1]))
        {
            keep--;
        }

        var chars = text.AsSpan(0, keep).ToArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i]))
            {
                chars[i] = '?';
            }
        }

        var shown = new string(chars);
        return keep == text.Length ? shown : shown + "... (" + text.Length.ToString(CultureInfo.InvariantCulture) + " characters)";
    }

    /// <summary>A message from elsewhere (an exception's) with <paramref name="quoted"/> cut wherever it appears in it, and the whole bounded.</summary>
    public static string CutIn(string message, string quoted, int max = 300)
    {
        ArgumentNullException.ThrowIfNull(message);
        ArgumentNullException.ThrowIfNull(quoted);
        if (quoted.Length > max)
        {
            message = message.Replace(quoted, Cut(quoted, max), StringComparison.Ordinal);
        }

        return Cut(message, max + 500);
    }
}
