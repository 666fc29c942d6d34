/*
 * Runs a real ReplayShelf on a temporary folder: Keep stores each run as the last one and, if it
 * beats the holder, as the best of its level, which Best reads back. Log lines are caught in a
 * list, so a test can count what a damaged file costs. The last test goes through CrashReport,
 * whose text file ReplayFormat.Load must also accept. Host, Log and CrashReport are static, hence
 * the resetting around each test.
 */
using Cartload.Engine.Core;
using Cartload.Engine.Replays;
using Cartload.Replays;

namespace Cartload.Game.Tests.Replays;

/// <summary>The save folder's replays: the last run, each level's best, and what a damaged file costs.</summary>
[Collection("Host")]
public sealed class ReplayShelfTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cartload-shelf-").FullName;
    private readonly List<string> _log = [];

    public ReplayShelfTests()
    {
        Host.Reset();
        Log.WriteToStandardError = false;
        Log.AddSink((level, text) => _log.Add($"{level} {text}"));
    }

    public void Dispose()
    {
        Host.Reset();
        // This static delegate would otherwise outlive the test and hand its run to a later crash
        // report.
        CrashReport.RunSoFar = null;
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Style, level and pieces created stay fixed, so two runs differ only in what the ranking may
    /// look at.
    /// </summary>
    private static Replay Run(ReplayResult result, int delivered, float seconds, ulong levelHash = 7) =>
        new() { Style = 1, Level = 3, LevelHash = levelHash, Frames = 10, Result = result, Created = 10, Delivered = delivered, Seconds = seconds };

    /// <summary>
    /// The holder is a win with 8 delivered in 40 seconds on level hash 7. An exact tie leaves it
    /// in place, and a defeat loses even with all 10 pieces. The last row wins with just 2 pieces
    /// in 90 seconds because its hash is 8: a best from another level file no longer counts.
    /// </summary>
    public static TheoryData<string, Replay, bool> Challengers() => new()
    {
        { "more cargo, slower", Run(ReplayResult.Win, 9, 60f), true },
        { "same cargo, faster", Run(ReplayResult.Win, 8, 39f), true },
        { "same cargo, same time", Run(ReplayResult.Win, 8, 40f), false },
        { "less cargo, faster", Run(ReplayResult.Win, 7, 20f), false },
        { "a defeat with all cargo", Run(ReplayResult.Defeat, 10, 10f), false },
        { "a win on the level's changed file", Run(ReplayResult.Win, 2, 90f, levelHash: 8), true },
    };

    [Theory]
    [MemberData(nameof(Challengers))]
    public void A_run_becomes_the_best_only_with_more_cargo_then_less_time(string what, Replay challenger, bool best)
    {
        var shelf = new ReplayShelf(_folder);
        shelf.Keep(Run(ReplayResult.Win, 8, 40f));
        Assert.True(shelf.LastWasBest, "the first win is the best");

        shelf.Keep(challenger);
        Assert.True(best == shelf.LastWasBest, what);
        Assert.Equal(best ? challenger.Seconds : 40f, shelf.Best(1, 3)!.Seconds);
        // The last run is stored whether or not it became the best.
        Assert.Equal(challenger.Seconds, ReplayFormat.Load(shelf.LastPath).Seconds);
    }

    [Fact]
    public void A_damaged_best_costs_one_log_line_and_the_next_win_takes_its_place()
    {
        var shelf = new ReplayShelf(_folder);
        shelf.Keep(Run(ReplayResult.Win, 9, 40f));
        var path = shelf.BestPath(1, 3);
        File.WriteAllBytes(path, File.ReadAllBytes(path)[..20]);

        Assert.Null(shelf.Best(1, 3));
        shelf.Keep(Run(ReplayResult.Win, 2, 80f));
        Assert.True(shelf.LastWasBest);
        Assert.Equal(2, shelf.Best(1, 3)!.Delivered);
        // Single fails on two lines as well as on none: the Best call and the Keep after it may
        // log one refusal between them.
        var refused = Assert.Single(_log, l => l.Contains("refused", StringComparison.Ordinal));
        Assert.Contains(path, refused, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', refused);
        Assert.Empty(Directory.GetFiles(shelf.Folder, "*.tmp"));
    }

    [Fact]
    public void A_crash_report_carries_the_run_so_far_and_reads_back_as_a_replay()
    {
        var run = Run(ReplayResult.Unfinished, 4, 12.5f);
        // The report asks for the bytes when it is written, so the delegate has to be set before
        // Write.
        CrashReport.RunSoFar = () => ReplayFormat.ToBytes(run);
        var report = CrashReport.Write(_folder, new InvalidOperationException("boom"), ["a line"])!;
        Assert.Contains(CrashReport.ReplayHeading, File.ReadAllText(report), StringComparison.Ordinal);
        Assert.Equal((4, 12.5f, ReplayResult.Unfinished), (ReplayFormat.Load(report).Delivered, ReplayFormat.Load(report).Seconds, ReplayFormat.Load(report).Result));

        // Null stands for no run in progress: the report is still written, but Load refuses it as
        // a replay.
        CrashReport.RunSoFar = () => null;
        var plain = CrashReport.Write(_folder, new InvalidOperationException("outside a level"), [])!;
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Load(plain));
        Assert.Contains("nor a crash report that carries one", e.Message, StringComparison.Ordinal);
    }
}
