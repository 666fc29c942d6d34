/*
 * Plays runs again without a window and checks that the verdicts of ReplayPlayback and
 * ReplayCommand are right. One test verifies the files stored under tests/replays; the others
 * record new runs into a temporary folder, alter or damage them, and read the verdict text. Host
 * holds state shared between tests, so it is reset before and after each one, and the "Host"
 * collection keeps these tests from running beside others that use it.
 */
using Cartload.Engine.Core;
using Cartload.Engine.Replays;
using Cartload.Replays;

namespace Cartload.Game.Tests.Replays;

/// <summary>Recorded runs of the shipped levels, played again headless and compared check by check.</summary>
[Collection("Host")]
public sealed class RecordedRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("cartload-runs-").FullName;

    public RecordedRunTests() => Host.Reset();

    public void Dispose()
    {
        Host.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>The repository's recorded runs: how every shipped level plays, checked in CI.</summary>
    [Fact]
    public void The_recorded_runs_of_every_shipped_level_play_the_same()
    {
        var folder = Path.Combine(RepositoryRoot(), "tests", "replays");
        var files = Directory.GetFiles(folder, "*" + ReplayFormat.Extension).Order(StringComparer.Ordinal).ToArray();
        // Styles 0 and 1 times levels 1 to 24 give 48 names, in the order an ordinal sort of the
        // files must also give. A missing, extra or misnamed recording therefore fails here,
        // before anything is played.
        var expected = Enumerable.Range(0, 2).SelectMany(s => Enumerable.Range(1, 24).Select(l => ReplayCommand.FileName(s, l)));
        Assert.Equal(expected, files.Select(Path.GetFileName));

        var lines = new StringWriter();
        var code = ReplayCommand.Verify(files, lines);
        // A line counts as good only if it holds ": same (", so refusals and differences both end
        // up in the failure message.
        var notSame = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => !l.Contains(": same (", StringComparison.Ordinal));
        Assert.True(code == 0, "Runs that no longer play as recorded (re-record with scripts/record-replays.sh if that was meant):\n" + string.Join('\n', notSame));
        // Checked apart from the exit code: a code of 0 beside a line that is not "same" still
        // fails.
        Assert.Empty(notSame);
    }

    /// <summary>
    /// Each row holds a name, one change to a good recording, and how the verdict must begin. The
    /// changes touch the recorded side only: with Delivered lowered from, say, 8 to 7, the playback
    /// brings one piece more than the file claims. Flipping the lowest bit of LevelHash is sure to
    /// give another hash.
    /// </summary>
    public static TheoryData<string, Func<Replay, Replay>, string> Changes() => new()
    {
        { "another seed", r => With(r, seed: r.Seed + 1), "differs from check 1 " },
        { "the lever pulled back from frame 300 on", r => With(r, lever: [.. r.Lever.Where(l => l.Frame < 300), new FrameValue(300, 80f)]), "differs from check " },
        { "one piece more delivered", r => With(r, delivered: r.Delivered - 1), "the outcome differs: WIN with " },
        { "a level file changed since", r => With(r, levelHash: r.LevelHash ^ 1), "the level file has changed" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_recording_that_no_longer_matches_says_where_it_first_differs(string what, Func<Replay, Replay> change, string says)
    {
        // Level 4, style 0: the same pair, the other way round, names the file on the next line.
        Assert.Equal(0, ReplayCommand.Record("4", "0", "careful", 77, _folder));
        var path = Path.Combine(_folder, ReplayCommand.FileName(0, 4));
        var recorded = ReplayFormat.Load(path);
        // The untouched recording has to verify first; otherwise a later mismatch would prove
        // nothing about the change.
        Assert.True(ReplayPlayback.Verify(recorded).Same);
        Assert.True(recorded.Steps > 3 * Replay.CheckEvery, "the run is long enough to have checks before and after frame 300");

        var verdict = ReplayPlayback.Verify(change(recorded));
        Assert.False(verdict.Same, what);
        Assert.True(verdict.Line.StartsWith(says, StringComparison.Ordinal), $"{what}: {verdict.Line}");
        // "differs from check " fits any check number, so the lever row needs this further test.
        // The space after the 1 keeps check 10 or 12 from being taken for check 1.
        if (what.StartsWith("the lever", StringComparison.Ordinal))
        {
            // Frame 300 comes after step 250: the first check still agrees.
            Assert.DoesNotContain("check 1 ", verdict.Line, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Verify_gives_one_line_per_file_and_fails_when_any_is_refused_or_differs()
    {
        Assert.Equal(0, ReplayCommand.Record("1-2", "1", "careful", 5, _folder));
        // Listed before the damaged copy is written, so it holds just the two recordings that
        // "1-2" made.
        var good = Directory.GetFiles(_folder).Order(StringComparer.Ordinal).ToArray();
        var damaged = Path.Combine(_folder, "damaged.replay");
        var bytes = File.ReadAllBytes(good[0]);
        File.WriteAllBytes(damaged, bytes[..(bytes.Length / 2)]);

        var lines = new StringWriter();
        Assert.Equal(0, ReplayCommand.Verify(good, lines));
        Assert.Equal(2, lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Count(l => l.Contains(": same (", StringComparison.Ordinal)));

        lines = new StringWriter();
        // The damaged file stands in the middle to show that a refusal does not stop the files
        // after it, and that lines come in the order of the arguments.
        Assert.Equal(1, ReplayCommand.Verify([good[0], damaged, good[1]], lines));
        var all = lines.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, all.Length);
        Assert.StartsWith($"refused {damaged}: damaged", all[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// Copies r with the given values replaced; null keeps the recorded one, so 0 can still be set
    /// on purpose. The lists are shared with r, not copied.
    /// </summary>
    private static Replay With(Replay r, int? seed = null, IReadOnlyList<FrameValue>? lever = null, int? delivered = null, ulong? levelHash = null) => new()
    {
        GameVersion = r.GameVersion,
        Style = r.Style,
        Level = r.Level,
        LevelHash = levelHash ?? r.LevelHash,
        Cart = r.Cart,
        Skin = r.Skin,
        Seed = seed ?? r.Seed,
        Clock = r.Clock,
        Taken = r.Taken,
        StartFrame = r.StartFrame,
        StartInFrame = r.StartInFrame,
        Frames = r.Frames,
        FrameSeconds = r.FrameSeconds,
        Lever = lever ?? r.Lever,
        Checks = r.Checks,
        Steps = r.Steps,
        FinalHash = r.FinalHash,
        Result = r.Result,
        Created = r.Created,
        Delivered = delivered ?? r.Delivered,
        Seconds = r.Seconds,
    };

    /// <summary>
    /// Climbs from the test's build folder until a folder holds Cartload.sln. Parent is null above
    /// the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    internal static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Cartload.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException("The repository's root (Cartload.sln) is not above the test's folder.");
    }
}
