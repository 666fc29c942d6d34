using System.Runtime.CompilerServices;

namespace Cartload.Engine.Core;

/// <summary>
/// One line the player should read on screen (the last run crashed, progress is not being saved).
/// Whatever draws the screens shows <see cref="Current"/> and listens to <see cref="Shown"/>.
/// </summary>
public static class PlayerNotice
{
    /// <summary>The line on show, or empty when there is none.</summary>
    public static string Current { get; private set; } = string.Empty;

    /// <summary>Raised with each new line.</summary>
    public static event Action<string>? Shown;

    public static void Show(string text) => Show(text, log: true);

    /// <summary>Shows the line; <paramref name="log"/> false when the caller already wrote it to the log in its own words.</summary>
    public static void Show(string text, bool log)
    {
        ArgumentNullException.ThrowIfNull(text);
        Current = text;
        if (log)
        {
            Log.Warning($"On screen: {text}");
        }

        Shown?.Invoke(text);
    }

    /// <summary>The line has been read or timed out.</summary>
    public static void Clear() => Current = string.Empty;

#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () =>
    {
        Current = string.Empty;
        Shown = null;
    };
#pragma warning restore CA2255
}
