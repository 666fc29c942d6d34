using System.ComponentModel;
using System.Diagnostics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Services;

/// <summary>
/// The desktop's opener: xdg-open on Linux, open on macOS, explorer on Windows. The address is the
/// program's only argument and no shell is involved, so nothing in it is ever interpreted as a command.
/// </summary>
public sealed class SystemWebOpener : IWebOpenerHandler
{
    public bool Open(string address)
    {
        var info = CreateStartInfo(address);
        try
        {
            var process = Process.Start(info);
            if (process is null)
            {
                return false;
            }

            // The opener starts at once but may still find no browser: its exit code says so later.
            process.EnableRaisingEvents = true;
            process.Exited += (_, _) =>
            {
                if (process.ExitCode != 0)
                {
                    WebOpener.ReportFailure($"{info.FileName} ended with exit code {process.ExitCode}");
                }

                process.Dispose();
            };
            return true;
        }
        catch (Win32Exception e)
        {
            Log.Error($"Could not open a web page: {info.FileName} failed to start ({e.Message}).");
            return false;
        }
    }

    /// <summary>How the opener is started: the program, and the address as its single argument, no shell.</summary>
    public static ProcessStartInfo CreateStartInfo(string address)
    {
        var info = new ProcessStartInfo(ProgramName())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        info.ArgumentList.Add(address);
        return info;
    }

    /// <summary>The program that hands an address to the desktop's browser.</summary>
    public static string ProgramName()
    {
        if (OperatingSystem.IsWindows())
        {
            return "explorer";
        }

        return OperatingSystem.IsMacOS() ? "open" : "xdg-open";
    }
}
