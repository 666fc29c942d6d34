using System.Runtime.CompilerServices;
using Cartload.Engine.Core;

namespace Cartload.Engine.Services;

/// <summary>
/// Opens a web address in the system browser. Only absolute http and https addresses pass; anything
/// else (file, javascript, custom schemes, relative or malformed text) is refused and logged. The
/// address reaches the handler in its normalised form, as one piece.
/// </summary>
public static class WebOpener
{
    private static IWebOpenerHandler _handler = new SystemWebOpener();

    /// <summary>Who opens checked addresses; the desktop opener by default. Host reset restores it.</summary>
    public static IWebOpenerHandler Handler
    {
        get => _handler;
        set => _handler = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static int _failures;
    private static string _lastFailure = string.Empty;

    /// <summary>
    /// How many openings failed after they had started (an opener that found no browser), counted
    /// from the start of the process; it may rise on any thread, a while after <see cref="Open"/> returned true.
    /// </summary>
    public static int LateFailures => Volatile.Read(ref _failures);

    /// <summary>Why the latest late failure happened; the one who notices it logs it, on the main thread.</summary>
    public static string LastFailure => Volatile.Read(ref _lastFailure);

    /// <summary>Called by a handler, from any thread, when an opening it had started failed.</summary>
    public static void ReportFailure(string why)
    {
        Volatile.Write(ref _lastFailure, why);
        Interlocked.Increment(ref _failures);
    }

    /// <summary>Checks and opens an address; false when it was refused or could not be opened.</summary>
    public static bool Open(string? address)
    {
        if (!TryNormalize(address, out var checkedAddress))
        {
            Log.Error($"Refused to open '{Printable(address)}': only http and https addresses are opened.");
            return false;
        }

        return _handler.Open(checkedAddress);
    }

    /// <summary>
    /// Shows an existing local folder in the desktop's file manager: it reaches the handler as one
    /// file address, like a web address, never through a shell. False when it is not a folder or could not be shown.
    /// </summary>
    public static bool OpenFolder(string? folder)
    {
        if (string.IsNullOrWhiteSpace(folder) || !Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            Log.Error($"Refused to show '{Printable(folder)}': it is not an existing folder.");
            return false;
        }

        return _handler.Open(new Uri(Path.GetFullPath(folder)).AbsoluteUri);
    }

    /// <summary>The normalised form of an absolute http or https address with a host; false for anything else.</summary>
    public static bool TryNormalize(string? address, out string normalized)
    {
        normalized = string.Empty;
        if (string.IsNullOrWhiteSpace(address))
        {
            return false;
        }

        var text = address.Trim();
        foreach (var ch in text)
        {
            // Control characters and spaces have no place in an address typed into settings.
            if (char.IsControl(ch) || char.IsWhiteSpace(ch))
            {
                return false;
            }
        }

        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || string.IsNullOrEmpty(uri.Host))
        {
            return false;
        }

        normalized = uri.AbsoluteUri;
        return true;
    }

    /// <summary>The address as it may appear in a log line: control characters shown as '?', at most 200 characters.</summary>
    private static string Printable(string? address) => Echo.Cut(address, 200);

    // A test may swap the handler; every host reset brings the desktop opener back.
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Register() => Host.Resetting += () => _handler = new SystemWebOpener();
#pragma warning restore CA2255
}
