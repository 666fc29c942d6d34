using System.Diagnostics;
using Cartload.Desktop;
using Cartload.Desktop.Demo;
using Cartload.Desktop.Rendering;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Spectre.Console;

namespace Cartload.Bench;

/// <summary>
/// Whole frames in a 1280 x 720 window of a gameplay-like scene (120 road tiles with kerbs, a cart,
/// 64 cargo boxes, a label and a HUD with text), against bare raylib drawing the same meshes one
/// DrawMesh each with its default material, in the same run and window. VSync is off, so the figures
/// are the cost of a frame and not the display's pace.
/// </summary>
public static class FrameBench
{
    private const int Frames = 600;
    private const int WarmUpFrames = 60;
    private const int Tiles = 120;
    private const int Cargo = 64;

    public static int Run(string[] args)
    {
        _ = args;
        Host.Reset();
        Log.WriteToStandardError = false;
        var options = new DesktopOptions { Width = 1280, Height = 720, VSync = false, RememberWindow = false, PauseWhenUnfocused = false };
        using var host = new DesktopHost(options);
        try
        {
            host.Open();
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        DemoScene.Build(Tiles, Cargo, drive: true);
        host.RunFrame();
        var coldStart = DateTime.Now - Process.GetCurrentProcess().StartTime;

        for (var i = 0; i < WarmUpFrames; i++)
        {
            host.RunFrame();
        }

        var ours = new double[Frames];
        long allocated = 0;
        long drawCalls = 0;
        for (var i = 0; i < Frames; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            ours[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            drawCalls += host.Renderer.DrawCalls;
        }

        var instances = host.Renderer.MeshInstances;
        var bare = BareSceneDraw.Run(Frames, WarmUpFrames, out var bareDraws);
        Array.Sort(ours);
        Array.Sort(bare);

        var table = new Table().AddColumns("figure", "ours", "bare raylib", "ratio", "goal");
        Row(table, "median frame, ms", Median(ours), Median(bare), "<= 16.7");
        Row(table, "p90 frame, ms", P(ours, 0.90), P(bare, 0.90), "");
        Row(table, "p99 frame, ms", P(ours, 0.99), P(bare, 0.99), "<= 33");
        table.AddRow("draw calls per frame", $"{(double)drawCalls / Frames:F0}", $"{bareDraws}", "", "<= 300");
        table.AddRow("bytes allocated per frame", $"{(double)allocated / Frames:F1}", "", "", "0");
        table.AddRow("mesh renderers drawn", $"{instances}", $"{instances}", "", "");
        table.AddRow("cold start to first frame, s", $"{coldStart.TotalSeconds:F2}", "", "", "<= 2");
        AnsiConsole.Write(table);
        AnsiConsole.MarkupLine($"{Frames} frames at 1280 x 720, VSync off, after {WarmUpFrames} warm-up frames.");
        Host.Reset();
        return 0;
    }

    private static void Row(Table table, string name, double ours, double bare, string goal) =>
        table.AddRow(name, $"{ours:F2}", $"{bare:F2}", $"{ours / Math.Max(1e-9, bare):F2}x", goal);

    private static double Median(double[] sorted) => sorted[sorted.Length / 2];

    private static double P(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
}
