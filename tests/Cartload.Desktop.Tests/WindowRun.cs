using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Cartload.Desktop.Tests;

/// <summary>
/// Runs the real built executable in a window with a fresh data folder and an input script, then
/// hands back its screenshots. Build the script with the step methods:
/// <c>new WindowRun("--demo").At(5).Screenshot("start").At(10).Click(270, 850).At(20).Quit()</c>.
/// </summary>
public sealed class WindowRun
{
    private readonly string[] _args;
    private readonly StringBuilder _script = new();
    private readonly Dictionary<string, string> _environment = [];
    private int _frame;
    private string? _dataFolder;
    private string? _screen;

    public WindowRun(params string[] args)
    {
        _args = args;
        Folder = Path.Combine(Path.GetTempPath(), "cartload-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
    }

    /// <summary>Holds the data folder, the script and the screenshots.</summary>
    public string Folder { get; }

    public string DataFolder => _dataFolder ?? Path.Combine(Folder, "data");

    /// <summary>Runs on an earlier run's data folder (to see what it saved) instead of a fresh one.</summary>
    public WindowRun UsingData(string folder)
    {
        _dataFolder = folder;
        return this;
    }

    public string ShotFolder => Path.Combine(Folder, "shots");

    /// <summary>Runs on a virtual display of its own with a screen of this size ("1366x768"), as on a smaller monitor.</summary>
    public WindowRun OnScreen(string size)
    {
        _screen = size;
        return this;
    }

    public WindowRun At(int frame)
    {
        _frame = frame;
        return this;
    }

    public WindowRun Click(float x, float y) => Line($"click {F(x)} {F(y)}");

    public WindowRun Down(float x, float y) => Line($"down {F(x)} {F(y)}");

    public WindowRun Move(float x, float y) => Line($"move {F(x)} {F(y)}");

    public WindowRun Up() => Line("up");

    public WindowRun Press(string key) => Line($"press {key}");

    public WindowRun Hold(string key, int frames) => Line($"hold {key} {frames}");

    public WindowRun Screenshot(string name) => Line($"screenshot {name}");

    public WindowRun Quit() => Line("quit");

    /// <summary>Sets a variable in the game's environment (a HOME of its own, say).</summary>
    public WindowRun WithEnvironment(string name, string value)
    {
        _environment[name] = value;
        return this;
    }

    /// <summary>Starts the executable, waits for it (at most ten minutes, against a hang) and returns what it left behind.</summary>
    public WindowRunResult Execute()
    {
        var scriptPath = Path.Combine(Folder, "script.txt");
        File.WriteAllText(scriptPath, _script.ToString());
        var psi = new ProcessStartInfo(_screen is null ? "dotnet" : "xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (_screen is not null)
        {
            foreach (var a in new[] { "-a", "-s", $"-screen 0 {_screen}x24", "dotnet" })
            {
                psi.ArgumentList.Add(a);
            }
        }

        foreach (var (name, value) in _environment)
        {
            psi.Environment[name] = value;
        }

        psi.ArgumentList.Add(ExecutablePath());
        foreach (var a in _args)
        {
            psi.ArgumentList.Add(a);
        }

        foreach (var a in new[] { "--data-dir", DataFolder, "--script", scriptPath, "--screenshot-dir", ShotFolder })
        {
            psi.ArgumentList.Add(a);
        }

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        // Only a guard against a hung run: what a run does is counted in frames, never timed.
        if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The window run did not finish in ten minutes.");
        }

        return new WindowRunResult(p.ExitCode, stdout.Result + stderr.Result, ShotFolder, DataFolder);
    }

    /// <summary>The executable built from src/Cartload in the same configuration as these tests.</summary>
    public static string ExecutablePath()
    {
        var here = AppContext.BaseDirectory;
        var config = here.Contains($"{Path.DirectorySeparatorChar}Debug{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Debug" : "Release";
        for (var dir = new DirectoryInfo(here); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cartload.sln")))
            {
                var built = Path.Combine(dir.FullName, "src", "Cartload", "bin", config, "net10.0", "cartload.dll");
                if (File.Exists(built))
                {
                    return built;
                }

                break;
            }
        }

        // The test output holds a copy of the same build.
        return Path.Combine(here, "cartload.dll");
    }

    private static string F(float v) => v.ToString(CultureInfo.InvariantCulture);

    private WindowRun Line(string step)
    {
        _script.Append(CultureInfo.InvariantCulture, $"{_frame} {step}\n");
        return this;
    }
}
