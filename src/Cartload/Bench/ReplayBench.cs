using System.Diagnostics;
using System.Globalization;
using Cartload.Autoplay;
using Cartload.Content.Scenes;
using Cartload.Engine.Core;
using Cartload.Engine.Replays;
using Cartload.Engine.Storage;
using Cartload.Replays;
using Spectre.Console;

namespace Cartload.Bench;

/// <summary>
/// <c>cartload bench replay</c>: what keeping every run as a replay costs. The 24 careful runs of
/// style 0 are played headless without a recorder, with the tools' recorder (input and checks) and
/// with the game's (input, checks and the ghost's poses), in turn level by level; the table gives
/// the time and bytes per fixed step against the runs without, the file size per minute of driving,
/// and the time to verify every recorded run in tests/replays.
/// </summary>
public static class ReplayBench
{
    private const int Rounds = 3;

    // Made once, as the game makes its own: their buffers are not a cost of any run.
    private static readonly RunRecorder?[] Recorders = [null, new(LevelHashes.Of), new(LevelHashes.Of, keepTrack: true)];
    private static Replay? _kept;

    public static int Run(string[] args)
    {
        _ = args;
        Log.WriteToStandardError = false;
        if (Console.IsOutputRedirected)
        {
            AnsiConsole.Profile.Width = Math.Max(AnsiConsole.Profile.Width, 140);
        }

        var kinds = new[] { "no recorder", "recorder (input, checks)", "recorder with ghost poses" };
        var wall = new double[3];
        var bytes = new long[3];
        var steps = new long[3];
        var fileBytes = new long[3];
        var fileSeconds = new double[3];

        // One run first, so that compiling and the first level's templates count for none of them.
        Play(0, 1, out _, out _, out _);
        for (var round = 0; round < Rounds; round++)
        {
            for (var level = 1; level <= 24; level++)
            {
                for (var k = 0; k < 3; k++)
                {
                    // Each level in a new order, so no kind always runs on a warmer cache.
                    var kind = (k + level + round) % 3;
                    var (w, b, s) = Play(kind, level, out var replay, out _, out _);
                    wall[kind] += w;
                    bytes[kind] += b;
                    steps[kind] += s;
                    if (replay is not null && round == 0)
                    {
                        fileBytes[kind] += ReplayFormat.ToBytes(replay).Length;
                        fileSeconds[kind] += replay.Seconds;
                    }
                }
            }
        }

        var table = new Table().Title("Replay bench: 24 careful runs of style 0, headless, " + Rounds + " rounds").AddColumns("figure", "value", "without a recorder");
        var baseUs = wall[0] * 1e6 / steps[0];
        var baseBytes = bytes[0] / (double)steps[0];
        for (var k = 1; k < 3; k++)
        {
            var us = wall[k] * 1e6 / steps[k];
            var perStep = bytes[k] / (double)steps[k];
            table.AddRow($"{kinds[k]}: time per fixed step, whole run", F($"{us:0.0} us ({(us / baseUs) - 1:+0.0%;-0.0%})"), F($"{baseUs:0.0} us"));
            table.AddRow($"{kinds[k]}: bytes per fixed step, whole run (the replay's own copy at the end included)", F($"{perStep:0.0} B ({perStep - baseBytes:+0.0;-0.0} B)"), F($"{baseBytes:0.0} B"));
            table.AddRow($"{kinds[k]}: file size per minute of driving", F($"{fileBytes[k] / (fileSeconds[k] / 60.0) / 1024.0:0.0} KB"), string.Empty);
        }

        var folder = Path.Combine(Directory.GetCurrentDirectory(), "tests", "replays");
        if (Directory.Exists(folder))
        {
            var files = Directory.GetFiles(folder, "*" + ReplayFormat.Extension);
            var clock = Stopwatch.StartNew();
            var code = ReplayCommand.Verify(files, TextWriter.Null);
            table.AddRow($"verify the {files.Length} recorded runs of tests/replays, one after another", F($"{clock.Elapsed.TotalSeconds:0.00} s{(code == 0 ? string.Empty : " (some differ)")}"), string.Empty);
        }
        else
        {
            table.AddRow("verify tests/replays", "run from the repository's root to time it", string.Empty);
        }

        AnsiConsole.Write(table);
        return 0;
    }

    private static void SeedAsRecorded(string scene, LoadSceneMode mode)
    {
        if (scene == CartGame.GameSceneManager.NAME_CART_SCENE)
        {
            GameRandom.Seed(GameRandom.Range(0, int.MaxValue));
        }
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static (double Wall, long Bytes, int Steps) Play(int kind, int level, out Replay? replay, out int created, out int delivered)
    {
        _kept = null;
        var recorder = Recorders[kind];
        if (recorder is not null)
        {
            recorder.Finished ??= static r => _kept = r;
        }

        // Without a recorder the level is seeded as a recorder seeds it, so all three play the same run.
        var session = new AutoplaySession(() => new MemoryKeyValueStore(), GameScenes.BuildList)
        {
            Hooks = new RunHooks { WorldReset = recorder is null ? static () => SceneManager.SceneBuilding += SeedAsRecorded : recorder.Attach },
        };
        var before = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        var result = session.Play(level, 0, ThrottlePolicy.Careful, 1, 2026);
        var wall = clock.Elapsed.TotalSeconds;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Host.Reset();
        replay = _kept;
        created = result.Created;
        delivered = result.OnCart;
        var steps = (int)Math.Round(result.SimulatedSeconds / 0.02f);
        return (wall, allocated, Math.Max(1, steps));
    }
}
