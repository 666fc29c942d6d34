using System.Diagnostics;
using CartGame;
using Cartload.Autoplay;
using Cartload.Content.Scenes;
using Cartload.Desktop;
using Cartload.Desktop.Rendering;
using Cartload.Engine.Core;
using Cartload.Engine.Storage;
using Modules.Saves;
using Modules.UI;
using Spectre.Console;
using Varnholt;

namespace Cartload.Bench;

/// <summary>
/// Whole frames of the game as shipped: the start-up scene loads a real level (its tiles,
/// decoration, scenery, cart and cargo, shadows, particles and HUD) and the cart drives it with the
/// lever held part-way, in a 540 x 960 and a 1280 x 720 window, each with the edge filter, with 4x
/// multisampling and with neither. Beside each, in the same window, bare raylib draws the same meshes one DrawMesh each with
/// its default material. VSync is off, so the figures are the cost of a frame, not the display's pace.
/// </summary>
public static class FrameBench
{
    private const int Frames = 400;
    private const int WarmUpFrames = 60;

    /// <summary>Level 12 of the meadow: a long road with most kinds of tile.</summary>
    private const int Level = 12;

    private const float Throttle = 0.55f;

    // Every frame steps the same game time, so each window and each run draws the same stretch of
    // road whatever the machine's load (a loaded run used to reach the finish mid-measurement).
    private const float GameSecondsPerFrame = 1f / 60f;

    // The row's cells of the first table; the phases' follow.
    private const int MainCells = 9;

    // Set on the child processes: which configuration the child measures.
    private const string RunVariable = "CARTLOAD_BENCH_FRAME_RUN";

    // A folder: each window saves the frame it measured last there, to compare the look before and after a change.
    private const string ShotsVariable = "CARTLOAD_BENCH_FRAME_SHOTS";

    // Each size with the edge filter (the window's own choice on a software renderer), with 4x
    // multisampling instead, and with neither; the landscape window once more without shadows.
    private static readonly (int Width, int Height, Edges Edges, bool Shadows)[] Runs =
    [
        (540, 960, Edges.Filter, true), (540, 960, Edges.Msaa, true), (540, 960, Edges.None, true),
        (1280, 720, Edges.Filter, true), (1280, 720, Edges.Msaa, true), (1280, 720, Edges.None, true), (1280, 720, Edges.Filter, false),
    ];

    public static int Run(string[] args)
    {
        _ = args;
        if (Environment.GetEnvironmentVariable(RunVariable) is { } one && int.TryParse(one, out var index) && index >= 0 && index < Runs.Length)
        {
            var (w, h, edges, shadows) = Runs[index];
            return Measure(w, h, edges, shadows) is { } line ? Print(line) : 1;
        }

        // One process per window: a fresh window and GL context each, as a player's start has.
        var table = new Table().AddColumns("window, edges", "median / p99 ms", "bare raylib", "ratio", "draws (bare)", "B/frame (drawing)", "casters (still map drawn)", "CPU ms/frame (bare)", "of it the game's thread (bare)");
        var phases = new Table().Title("median ms and mean B per frame, by phase").AddColumn("window, edges");
        foreach (var name in FramePhases.Names)
        {
            phases.AddColumn(name);
        }

        for (var i = 0; i < Runs.Length; i++)
        {
            var cells = RunChild(i);
            if (cells is null)
            {
                System.Console.Error.WriteLine($"The frame bench's window {Runs[i].Width} x {Runs[i].Height} did not run.");
                return 1;
            }

            table.AddRow(cells[..MainCells]);
            phases.AddRow([cells[0], .. cells[MainCells..]]);
        }

        AnsiConsole.Write(table);
        AnsiConsole.Write(phases);
        AnsiConsole.MarkupLine(Markup.Escape($"Meadow level {Level}, lever at {Throttle:P0}; {Frames} frames after {WarmUpFrames} warm-up frames, VSync off. The window by itself takes {(SoftwareGl.Likely() ? "the edge filter here (software renderer)" : "4x MSAA here")}. {FrameRenderer.Describe()}"));
        AnsiConsole.MarkupLine("Goals at 1280 x 720 as the window opens by itself: median <= 12 ms, p99 <= 20 ms, 0 B/frame.");
        return 0;
    }

    private static int Print(string[] cells)
    {
        System.Console.Out.WriteLine("ROW\t" + string.Join('\t', cells));
        return 0;
    }

    private static string[]? RunChild(int index)
    {
        var psi = SelfProcess.StartInfo(["bench", "frame"]);
        psi.Environment[RunVariable] = index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        var row = output.Split('\n').FirstOrDefault(l => l.StartsWith("ROW\t", StringComparison.Ordinal));
        return p.ExitCode == 0 && row is not null ? row.TrimEnd()[4..].Split('\t') : null;
    }

    private enum Edges
    {
        Filter,
        Msaa,
        None,
    }

    private static string[]? Measure(int width, int height, Edges edges, bool shadows)
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        PlayerStore.Use(new MemoryKeyValueStore());
        GameRandom.Seed(1);
        Saves.PrivacyPolicy.Value = 1;
        Saves.LevelComplete.Value = Level - 1;
        var options = new DesktopOptions { Width = width, Height = height, VSync = false, RememberWindow = false, PauseWhenUnfocused = false, FrameSeconds = GameSecondsPerFrame, Msaa = edges == Edges.Msaa, EdgeFilter = edges == Edges.Filter };
        using var host = new DesktopHost(options);
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            System.Console.Error.WriteLine(e.Message);
            return null;
        }

        host.Renderer.Shadows = shadows;
        SceneManager.SetBuildList(GameScenes.BuildList());
        SceneManager.LoadSceneNow(0);
        for (var i = 0; i < 900 && UI.Instance?.CurrentPanelId != (int)PanelId.GameStart; i++)
        {
            host.RunFrame();
        }

        GameEvents.Instance?.OnGameStart?.Invoke();
        var driver = new LeverDriver();
        var lever = (GameInput?)null;
        void Drive()
        {
            lever ??= GameObject.FindObjectOfType<GameInput>();
            if (lever is not null)
            {
                driver.Drive(lever, Throttle);
            }
        }

        for (var i = 0; i < WarmUpFrames; i++)
        {
            Drive();
            host.RunFrame();
        }

        var ours = new double[Frames];
        var byPhase = new double[FramePhases.Names.Count][];
        var phaseBytes = new long[FramePhases.Names.Count];
        for (var p = 0; p < byPhase.Length; p++)
        {
            byPhase[p] = new double[Frames];
        }

        // Processor time of every thread (the software renderer's too): a loaded machine stretches
        // the wall clock far more than the work.
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var main0 = ThreadTime.Milliseconds();
        var stillDraws = host.Renderer.StillShadowMapDraws;
        long allocated = 0;
        long drawCalls = 0;
        long casters = 0;
        for (var i = 0; i < Frames; i++)
        {
            Drive();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            ours[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            drawCalls += host.Renderer.DrawCalls;
            casters += host.Renderer.ShadowCasters;
            for (var p = 0; p < byPhase.Length; p++)
            {
                byPhase[p][i] = host.Phases.Milliseconds(p);
                phaseBytes[p] += host.Phases.Bytes(p);
            }
        }

        stillDraws = host.Renderer.StillShadowMapDraws - stillDraws;
        var cpuOurs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / Frames;
        var mainOurs = (ThreadTime.Milliseconds() - main0) / Frames;

        // The same scene drawn again without stepping the game: drawing's own share of the bytes.
        var drawBytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            host.Renderer.DrawFrame();
            if (i == 0 && Environment.GetEnvironmentVariable(ShotsVariable) is { Length: > 0 } shots)
            {
                Screenshots.Save(shots, $"frame-{width}x{height}-{edges.ToString().ToLowerInvariant()}{(shadows ? "" : "-no-shadows")}");
            }

            Raylib_cs.Raylib.EndDrawing();
        }

        drawBytes = (GC.GetAllocatedBytesForCurrentThread() - drawBytes) / 100;
        var cpu1 = Process.GetCurrentProcess().TotalProcessorTime;
        var main1 = ThreadTime.Milliseconds();
        var bare = BareSceneDraw.Run(Frames, WarmUpFrames, out var bareDraws);
        var cpuBare = (Process.GetCurrentProcess().TotalProcessorTime - cpu1).TotalMilliseconds / (Frames + WarmUpFrames);
        var mainBare = (ThreadTime.Milliseconds() - main1) / (Frames + WarmUpFrames);
        Array.Sort(ours);
        Array.Sort(bare);
        string[] cells =
        [
            $"{width} x {height}, {edges switch { Edges.Filter => "edge filter", Edges.Msaa => "4x MSAA", _ => "no smoothing" }}{(shadows ? "" : ", no shadows")}",
            $"{Median(ours):F1} / {P(ours, 0.99):F1}",
            $"{Median(bare):F1} / {P(bare, 0.99):F1}",
            $"{Median(ours) / Math.Max(1e-9, Median(bare)):F2}x",
            $"{(double)drawCalls / Frames:F0} ({bareDraws})",
            $"{(double)allocated / Frames:F0} ({drawBytes})",
            $"{(double)casters / Frames:F0} ({stillDraws})",
            $"{cpuOurs:F1} ({cpuBare:F1}, {cpuOurs / Math.Max(1e-9, cpuBare):F2}x)",
            mainOurs is { } mo && mainBare is { } mb ? $"{mo:F1} ({mb:F1})" : "-",
            .. byPhase.Select((times, p) =>
            {
                Array.Sort(times);
                return $"{Median(times):F2} ({(double)phaseBytes[p] / Frames:F0} B)";
            }),
        ];
        Host.Reset();
        return cells;
    }

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
}
