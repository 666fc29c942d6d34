using System.Diagnostics;

namespace Cartload;

/// <summary>This same program started again: as the built executable, or through the host when run as a library.</summary>
internal static class SelfProcess
{
    /// <summary>The command line this process was given, without the program's own name.</summary>
    public static string[] Arguments => Environment.GetCommandLineArgs()[1..];

    /// <summary>A start of this program with <paramref name="arguments"/>, its output and error read by the caller.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> arguments)
    {
        var path = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(path) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (!path.EndsWith("cartload", StringComparison.Ordinal) && !path.EndsWith("cartload.exe", StringComparison.Ordinal))
        {
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "cartload.dll"));
        }

        foreach (var a in arguments)
        {
            psi.ArgumentList.Add(a);
        }

        return psi;
    }
}
