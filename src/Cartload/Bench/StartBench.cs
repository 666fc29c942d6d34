using System.Diagnostics;
using System.Globalization;
using Cartload.Content.Screens;
using Cartload.Desktop;
using Cartload.Engine.Storage;
using Modules.Saves;
using Raylib_cs;
using Spectre.Console;

namespace Cartload.Bench;

/// <summary>
/// <c>cartload bench start</c>: launches this executable as a player does, a fresh process each
/// time with a returning player's saves (consent given, window size kept), and times from just
/// before the process starts to the first frame in which the start screen takes a press (see
/// <see cref="StartScreenProbe"/>). Beside it, in the same run and alternating with it, the same
/// executable opens a bare raylib window of the same size and flags and shows one frame. Medians of
/// <see cref="RUNS"/> after one start of each that warms the disk cache.
/// </summary>
public static class StartBench
{
    public const int RUNS = 7;

    /// <summary>Set on the bare child: open a raylib window, show a frame, report, quit.</summary>
    public const string BareVariable = "CARTLOAD_BENCH_START_BARE";

    private const double GoalSeconds = 0.5;
    private const double TimeoutSeconds = 60.0;
    private const string Ready = "READY\t";

    public static int Run(string[] args)
    {
        _ = args;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.Error.WriteLine("bench start opens windows: run it under a display, e.g. xvfb-run -a -s \"-screen 0 1920x1080x24\" cartload bench start");
            return 1;
        }

        if (Console.IsOutputRedirected)
        {
            AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 140);
        }

        var folder = Path.Combine(Path.GetTempPath(), $"cartload-bench-start-{Environment.ProcessId}");
        try
        {
            var data = Path.Combine(folder, "data");
            Directory.CreateDirectory(data);
            using (var store = new SqliteKeyValueStore(DataFolder.SaveFilePath(data)))
            {
                store.SetInt(Saves.PrivacyPolicyKey, 1);
                store.Flush();
            }

            string[] game = ["--data-dir", data, "--state-dir", Path.Combine(folder, "state"), "--start-probe"];

            // The first start of each fits the window to the monitor and fills the disk cache; it is not counted.
            if (Launch(game, bare: false) is null || Launch([], bare: true) is null)
            {
                return 1;
            }

            var ours = new List<double>();
            var bare = new List<double>();
            var steps = new Dictionary<string, List<double>>();
            for (var i = 0; i < RUNS; i++)
            {
                if (Launch(game, bare: false, steps) is not { } g || Launch([], bare: true) is not { } b)
                {
                    return 1;
                }

                ours.Add(g);
                bare.Add(b);
            }

            Print(ours, bare);
            PrintSteps(steps);
            return 0;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A temporary folder left behind is harmless.
            }
        }
    }

    /// <summary>The game's hook for <c>--start-probe</c>: after each shown frame, report and quit once the start screen takes input.</summary>
    public static Func<bool> ReportWhenReady()
    {
        var frame = 0;
        return () =>
        {
            frame++;
            if (!StartScreenProbe.TakesInput())
            {
                return false;
            }

            StartTimeline.Mark($"start screen takes input (frame {frame})");
            Report(frame);
            return true;
        };
    }

    /// <summary>The bare child: a window as the game opens it (size, flags, log level), one frame shown, then closed.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        if (!SoftwareGl.Likely())
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, "Cartload");
        if (!Raylib.IsWindowReady())
        {
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib.DrawText("bare", 20, 20, 40, Raylib_cs.Color.White);
        Raylib.EndDrawing();
        Report(1);
        Raylib.CloseWindow();
        return 0;
    }

    private static void Report(int frame)
    {
        var seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Ready}{seconds:F3}\t{frame}\t{StartTimeline.Encode()}"));
        Console.Out.Flush();
    }

    /// <summary>Seconds from just before the child starts to its report line, or null (said on standard error) if it never reports.</summary>
    private static double? Launch(string[] args, bool bare, Dictionary<string, List<double>>? steps = null)
    {
        var psi = SelfProcess.StartInfo(args);
        if (bare)
        {
            psi.Environment[BareVariable] = "1";
        }

        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        double? seconds = null;
        var read = Task.Run(() =>
        {
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (seconds is null && line.StartsWith(Ready, StringComparison.Ordinal))
                {
                    seconds = clock.Elapsed.TotalSeconds;
                    Collect(line, steps);
                }
            }
        });

        if (!read.Wait(TimeSpan.FromSeconds(TimeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            Console.Error.WriteLine($"The {(bare ? "bare window" : "game")} did not report within {TimeoutSeconds:0} s.");
            return null;
        }

        p.WaitForExit();
        if (p.ExitCode != 0 || seconds is null)
        {
            Console.Error.WriteLine($"The {(bare ? "bare window" : "game")} exited with {p.ExitCode} without reporting: {err.Result.Trim()}");
            return null;
        }

        return seconds;
    }

    // "READY\tseconds\tframe\tstep=seconds\t..." as the probe prints it.
    private static void Collect(string line, Dictionary<string, List<double>>? steps)
    {
        if (steps is null)
        {
            return;
        }

        foreach (var cell in line.Split('\t').Skip(3))
        {
            var at = cell.LastIndexOf('=');
            if (at > 0 && double.TryParse(cell[(at + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
            {
                var name = cell[..at];

                // The frame the screen took input in varies; the step is the same.
                var frame = name.IndexOf(" (frame", StringComparison.Ordinal);
                name = frame > 0 ? name[..frame] : name;
                if (!steps.TryGetValue(name, out var list))
                {
                    steps[name] = list = [];
                }

                list.Add(seconds);
            }
        }
    }

    private static void PrintSteps(Dictionary<string, List<double>> steps)
    {
        var table = new Table().Title("Start-up steps, median seconds from the process's start to the step's end").AddColumns("step", "at", "step's own");
        var previous = 0.0;
        foreach (var (name, list) in steps)
        {
            list.Sort();
            var at = PhysicsBench.Quantile(list, 0.5);
            table.AddRow(Markup.Escape(name), $"{at:0.000} s", $"{at - previous:0.000} s");
            previous = at;
        }

        AnsiConsole.Write(table);
    }

    private static void Print(List<double> ours, List<double> bare)
    {
        ours.Sort();
        bare.Sort();
        var o = PhysicsBench.Quantile(ours, 0.5);
        var b = PhysicsBench.Quantile(bare, 0.5);
        var table = new Table().Title("Start bench: a fresh process to the start screen taking input").AddColumns("figure", "value", "bare raylib", "ratio", "goal", "met");
        table.AddRow(
            Markup.Escape($"returning player, median of {ours.Count} (min {ours[0]:0.000} s, max {ours[^1]:0.000} s)"),
            $"{o:0.000} s",
            Markup.Escape($"{b:0.000} s (window and one frame; {bare[0]:0.000}-{bare[^1]:0.000})"),
            $"{o / b:0.0}x",
            $"<= {GoalSeconds:0.0} s",
            o <= GoalSeconds ? "yes" : "no");
        AnsiConsole.Write(table);
        var load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
        AnsiConsole.MarkupLine(Markup.Escape($"Each from just before the process starts to its report line; the two alternate. Load average {load}."));
    }
}
