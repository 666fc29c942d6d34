using System.Reflection;

namespace Cartload.Engine.Core;

/// <summary>Facts about the running application that the game reads.</summary>
public static class Application
{
    private static string? _crashRequest;

    /// <summary>True in a development build (<c>--dev</c>): debug panel, log lines, development keys.</summary>
    public static bool IsDevelopmentBuild { get; set; }

    /// <summary>The running version text, from the executable's informational version.</summary>
    public static string Version { get; set; } = ReadVersion();

    /// <summary>Frames per second the window caps at; -1 (default) means the display's pace.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>False while the window has lost focus.</summary>
    public static bool IsFocused { get; set; } = true;

    public static bool QuitRequested { get; private set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>Asks for a crash at the end of this frame, outside every callback, to check crash reporting.</summary>
    public static void RequestCrash(string kind) => _crashRequest = kind;

    internal static string? TakeCrashRequest()
    {
        var kind = _crashRequest;
        _crashRequest = null;
        return kind;
    }

    private static string ReadVersion()
    {
        var asm = Assembly.GetEntryAssembly() ?? typeof(Application).Assembly;
        var v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString() ?? "1.0.0";
        var plus = v.IndexOf('+', StringComparison.Ordinal);
        return plus >= 0 ? v[..plus] : v;
    }

    internal static void Reset()
    {
        IsDevelopmentBuild = false;
        Version = ReadVersion();
        TargetFrameRate = -1;
        IsFocused = true;
        QuitRequested = false;
        _crashRequest = null;
    }
}
