using System.Diagnostics;
using System.Globalization;
using CartGame;
using Cartload.Autoplay;
using Cartload.Content.Templates;
using Cartload.Engine.Core;
using Cartload.Engine.Physics;
using Cartload.Engine.Storage;
using Spectre.Console;
using Varnholt;

namespace Cartload.Bench;

/// <summary>
/// <c>cartload bench level</c>: how long a 200-slot level (road, its shipped decoration, cart,
/// cargo) takes to build in its first frames, how many simulated seconds of a whole level run per wall second headless, and how
/// many bytes a driving frame allocates. The level is the built-in sample, so the figures do not
/// move with the shipped levels' content.
/// </summary>
public static class LevelBench
{
    public const int SLOTS = 200;
    public const int BUILDS = 15;
    public const int CARGO = 24;
    public const int ALLOCATION_FRAMES = 300;

    private const float BuildGoalMs = 20f;
    private const float SpeedGoal = 200f;

    public static int Run(string[] args)
    {
        _ = args;
        Host.Reset();
        try
        {
            Log.WriteToStandardError = false;
            PlayerStore.Use(new MemoryKeyValueStore());
            GameRandom.Seed(1);

            // Around the physics world's step, so its share of the time and bytes shows apart.
            var meter = new StepMeter();
            Host.AddSystem(meter.Before);
            _ = PhysicsWorld.Current;
            Host.AddSystem(meter.After);
            var catalogue = SampleLevel.Catalogue(
                SampleLevel.Level(SLOTS, SampleLevel.PlainTile(), SampleLevel.FinishTile(), SampleLevel.BumpTile(), 5f, Decorations.For(StyleLook.Meadow)),
                SampleLevel.Cart(), SampleLevel.Cargo(CARGO, 0.05f), 0.5f);
            SceneManager.SetBuildList(
                new SceneDefinition("Loading", _ => SampleLevel.BuildHub()),
                new SceneDefinition(GameSceneManager.NAME_CART_SCENE, _ => SampleLevel.BuildCartScene(catalogue)));
            SceneManager.LoadSceneNow(0);
            var host = new HeadlessHost { FrameSeconds = AutoplayCommand.FRAME_SECONDS };

            var (buildMedian, buildMax, tiles) = MeasureBuild(host);
            meter.Clear();
            var (simSeconds, wallSeconds, outcome) = MeasureWholeLevel(host);
            var physicsShare = meter.Seconds / wallSeconds;
            var (bytesPerFrame, frames) = MeasureAllocation(host, meter);
            var physicsBytes = meter.Bytes / (float)frames;

            var speed = simSeconds / wallSeconds;
            var table = new Table().Title($"Level bench: sample level of {SLOTS} slots ({tiles} tiles), {CARGO} cargo pieces");
            table.AddColumn("figure");
            table.AddColumn("value");
            table.AddColumn("goal");
            table.AddColumn("met");
            AddRow(table, $"build in one frame, median of {BUILDS} (max {F(buildMax)} ms)", $"{F(buildMedian)} ms", $"<= {BuildGoalMs:0} ms", buildMedian <= BuildGoalMs);
            AddRow(table, $"whole level headless ({F(simSeconds)} s simulated, {outcome}; physics step {physicsShare:P0} of the time)", $"{speed:0}x", $">= {SpeedGoal:0}x", speed >= SpeedGoal);
            AddRow(table, $"allocated per driving frame ({frames} frames; {physicsBytes:0.#} B of it in the physics step)", $"{bytesPerFrame:0.#} B", "0 B", bytesPerFrame <= 0f);
            AnsiConsole.Write(table);
            return 0;
        }
        finally
        {
            Host.Reset();
        }
    }

    /// <summary>Wall time of the level scene's first frames, in which the manager builds everything and the decoration follows the road.</summary>
    private static (float Median, float Max, int Tiles) MeasureBuild(HeadlessHost host)
    {
        var times = new List<double>();
        var tiles = 0;
        for (var i = 0; i <= BUILDS; i++)
        {
            SceneManager.LoadScene(GameSceneManager.NAME_CART_SCENE);
            host.StepFrame();
            // The road is laid in one frame and its decoration bends its rails along it in the next.
            var watch = Stopwatch.StartNew();
            host.StepFrame();
            host.StepFrame();
            watch.Stop();

            // The first build pays for the code's first run; it is left out.
            if (i > 0)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
            }

            tiles = GameObject.FindObjectOfType<CreatorPhysicsRoad>()?.Titles.Count ?? 0;
        }

        times.Sort();
        return ((float)times[times.Count / 2], (float)times[^1], tiles);
    }

    /// <summary>A whole run with the lever pushed, from the scene load to the outcome.</summary>
    private static (float Sim, float Wall, string Outcome) MeasureWholeLevel(HeadlessHost host)
    {
        var runner = new LevelRunner(host, GameSceneManager.NAME_CART_SCENE) { TimeoutSeconds = 300f };
        runner.EnsureHub();
        var watch = Stopwatch.StartNew();
        var result = runner.Play(1, 0, ThrottlePolicy.Full, 1);
        watch.Stop();
        var note = result.Note.Length > 0 ? $"{result.Outcome}: {result.Note}" : result.Outcome.ToString().ToUpperInvariant();
        return (result.SimulatedSeconds, (float)watch.Elapsed.TotalSeconds, note);
    }

    /// <summary>Bytes allocated per frame while the cart drives with the lever held down, after the cargo is loaded.</summary>
    private static (float PerFrame, int Frames) MeasureAllocation(HeadlessHost host, StepMeter meter)
    {
        SceneManager.LoadScene(GameSceneManager.NAME_CART_SCENE);
        host.StepFrames(2);
        GameEvents.Instance?.OnGameStart?.Invoke();
        var lever = GameObject.FindObjectOfType<GameInput>();
        var driver = new LeverDriver();

        // Let the cargo drop in and the drive connect, then warm the steady path up.
        host.StepSeconds((CARGO + 2) * 0.05f + 0.5f);
        for (var i = 0; i < 60; i++)
        {
            if (lever is not null)
            {
                driver.Drive(lever, 1f);
            }

            host.StepFrame();
        }

        meter.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < ALLOCATION_FRAMES; i++)
        {
            if (lever is not null)
            {
                driver.Drive(lever, 1f);
            }

            host.StepFrame();
        }

        var after = GC.GetAllocatedBytesForCurrentThread();
        driver.Release();
        return ((after - before) / (float)ALLOCATION_FRAMES, ALLOCATION_FRAMES);
    }

    /// <summary>Two systems placed either side of the physics world: time and bytes between them add up.</summary>
    private sealed class StepMeter
    {
        private long _t0;
        private long _a0;
        private long _ticks;

        public StepMeter()
        {
            Before = new Hook(this, end: false);
            After = new Hook(this, end: true);
        }

        public IHostSystem Before { get; }

        public IHostSystem After { get; }

        public long Bytes { get; private set; }

        public float Seconds => _ticks / (float)Stopwatch.Frequency;

        public void Clear()
        {
            _ticks = 0;
            Bytes = 0;
        }

        private void Mark(bool end)
        {
            if (!end)
            {
                _a0 = GC.GetAllocatedBytesForCurrentThread();
                _t0 = Stopwatch.GetTimestamp();
                return;
            }

            _ticks += Stopwatch.GetTimestamp() - _t0;
            Bytes += GC.GetAllocatedBytesForCurrentThread() - _a0;
        }

        private sealed class Hook(StepMeter meter, bool end) : IHostSystem
        {
            public void FixedStep(float dt) => meter.Mark(end);
        }
    }

    private static void AddRow(Table table, string figure, string value, string goal, bool met) =>
        table.AddRow(Markup.Escape(figure), value, Markup.Escape(goal), met ? "[green]yes[/]" : "[red]no[/]");

    private static string F(float v) => v.ToString("0.00", CultureInfo.InvariantCulture);
}
