/*
 * Tests the replay format in memory through ToBytes and FromBytes, and on disk through Save and
 * Load, along with the two readers of its content: ChangeReader for values that change by frame,
 * and GhostTrack for the poses of a ghost. Sample and Track build a new object at each call, so no
 * test can disturb another's data. Flip and Set make damaged copies, which must be refused with a
 * ReplayFormatException whose text names the cause.
 */
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Replays;

namespace Cartload.Game.Tests.Replays;

/// <summary>The replay file: everything it holds reads back exactly, and anything damaged is refused with one line.</summary>
public sealed class ReplayFileTests
{
    /// <summary>
    /// The values fit together, as the reader demands: the start frame 3 lies inside 900 frames,
    /// the last lever change is at 899, the last frame, and both checks come before step 610. They
    /// are mostly unlike a type's default, so that a field lost on the way shows up.
    /// </summary>
    internal static Replay Sample() => new()
    {
        GameVersion = "1.2.3",
        Style = 1,
        Level = 7,
        LevelHash = 0xDEADBEEF01234567UL,
        Cart = 2,
        Skin = "skin_fox",
        Seed = 123456,
        Clock = new ClockState(12.5f, 13.25f, 12.48f, 0.0125f, 640),
        Taken = ["RoadA_GAME_KEY", "RoadA_CHEST"],
        StartFrame = 3,
        StartInFrame = true,
        Frames = 900,
        FrameSeconds = [new FrameValue(0, 1f / 60f), new FrameValue(5, 0f), new FrameValue(40, 0.017f)],
        Lever = [new FrameValue(3, 90f), new FrameValue(4, 71.5f), new FrameValue(899, -0f)],
        Checks = [new StateCheck(250, 1UL), new StateCheck(500, ulong.MaxValue)],
        Steps = 610,
        FinalHash = 0x0123456789ABCDEFUL,
        Result = ReplayResult.Defeat,
        Created = 12,
        Delivered = 4,
        Seconds = 30.5f,
    };

    [Fact]
    public void Everything_a_replay_holds_reads_back_bit_for_bit()
    {
        // Compared against a second Sample, not the object that was written, so a writer that
        // altered its input would be noticed too.
        var read = ReplayFormat.FromBytes(ReplayFormat.ToBytes(Sample()));
        var sample = Sample();
        Assert.Equal(
            (sample.GameVersion, sample.Style, sample.Level, sample.LevelHash, sample.Cart, sample.Skin, sample.Seed, sample.Clock),
            (read.GameVersion, read.Style, read.Level, read.LevelHash, read.Cart, read.Skin, read.Seed, read.Clock));
        Assert.Equal(sample.Taken, read.Taken);
        Assert.Equal((sample.StartFrame, sample.StartInFrame, sample.Frames, sample.Steps, sample.FinalHash), (read.StartFrame, read.StartInFrame, read.Frames, read.Steps, read.FinalHash));
        Assert.Equal(sample.FrameSeconds, read.FrameSeconds);
        Assert.Equal(sample.Checks, read.Checks);
        Assert.Equal((sample.Result, sample.Created, sample.Delivered, sample.Seconds), (read.Result, read.Created, read.Delivered, read.Seconds));

        // A negative zero is a different lever angle to the bits the hashes see.
        Assert.Equal(sample.Lever.Select(l => (l.Frame, BitConverter.SingleToUInt32Bits(l.Value))), read.Lever.Select(l => (l.Frame, BitConverter.SingleToUInt32Bits(l.Value))));
    }

    /// <summary>
    /// Each row damages the bytes of a good file in one way and gives a part of the expected
    /// message. The second row puts foreign text before a whole replay: the start of the file
    /// decides what it is. Setting byte 8 to 9 must be reported as format 9, not as a wrong check
    /// sum.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damages() => new()
    {
        { "empty", _ => [], "not a replay file" },
        { "another kind of file", b => [.. "{\"level\": 3}"u8.ToArray(), .. b], "not a replay file" },
        { "cut short", b => b[..^7], "damaged (its length" },
        { "one bit flipped in the body", b => Flip(b, b.Length - 5), "damaged (its check sum" },
        { "a later format", b => Set(b, 8, 9), "replay format 9" },
        { "a bytes more at the end", b => [.. b, 0], "damaged (its length" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_with_one_line_saying_why(string what, Func<byte[], byte[]> damage, string says)
    {
        var bytes = damage(ReplayFormat.ToBytes(Sample()));
        // Throws accepts this exact type only, so an index or end-of-stream error escaping from
        // the reader fails the test.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.FromBytes(bytes));
        Assert.True(e.Message.Contains(says, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_body_that_passes_its_check_sum_but_holds_counts_that_do_not_fit_is_refused()
    {
        // A writer's fault rather than the disk's: the sum is right, the content is not.
        var wrong = new Replay { Style = 0, Level = 1, Frames = 10, StartFrame = 50 };
        // ToBytes writes the start frame 50 of a 10-frame run without complaint; it is FromBytes
        // that has to compare the two.
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.FromBytes(ReplayFormat.ToBytes(wrong)));
        Assert.Contains("start frame", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_names_the_file_and_a_saved_file_replaces_the_old_one_whole()
    {
        var folder = Directory.CreateTempSubdirectory("cartload-replay-").FullName;
        try
        {
            // The "best" folder does not exist yet, so Save has to create it.
            var path = Path.Combine(folder, "best", "style1-level07.replay");
            ReplayFormat.Save(new Replay { Style = 1, Level = 7, Frames = 1, Seed = 1 }, path);
            ReplayFormat.Save(Sample(), path);
            Assert.Equal(123456, ReplayFormat.Load(path).Seed);
            // One file after two saves: the second took the first one's place and left no helper
            // file beside it.
            Assert.Equal(["style1-level07.replay"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));

            // From here on the errors come from Load, which puts the path before the reason and
            // turns a missing file into the same exception type as a damaged one.
            File.WriteAllBytes(path, Flip(File.ReadAllBytes(path), 30));
            var e = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Load(path));
            Assert.StartsWith(path, e.Message, StringComparison.Ordinal);
            var missing = Assert.Throws<ReplayFormatException>(() => ReplayFormat.Load(Path.Combine(folder, "none.replay")));
            Assert.Contains("cannot be read", missing.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// The sample's lever changes at frames 3, 4 and 899. Frame 0 lies before the first change and
    /// gets the start value handed to the reader, 898 still has the 71.5 set at frame 4, and 899
    /// gives -0, which compares equal to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 90f)]
    [InlineData(3, 90f)]
    [InlineData(4, 71.5f)]
    [InlineData(898, 71.5f)]
    [InlineData(899, 0f)]
    public void A_change_list_holds_each_value_until_the_next_change(int frame, float expected)
    {
        // A new reader for each row, so frame 898 is reached in one jump over two changes.
        var reader = new ChangeReader(Sample().Lever, 90f);
        Assert.Equal(expected, reader.At(frame));
    }

    /// <summary>
    /// Two samples in one flat list: SampleStarts says the first begins at pose 0 and the second at
    /// pose 3. Bodies 0 and 1 are in both, body 2 only in the first, as a piece lost in between.
    /// The second number of a pose is an index into Kinds.
    /// </summary>
    private static GhostTrack Track() => new()
    {
        StartStep = 20,
        FirstStep = 10,
        Kinds = ["Cart", "Crate"],
        SampleStarts = [0, 3],
        Poses =
        [
            new GhostPose(0, 0, new Vector3(100f, 1f, 0f), Quaternion.Identity),
            new GhostPose(1, 1, new Vector3(99f, 2f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f)),
            new GhostPose(2, 1, new Vector3(80f, -3f, 1f), Quaternion.Identity),
            new GhostPose(0, 0, new Vector3(104f, 1f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f)),
            new GhostPose(1, 1, new Vector3(103f, 2f, 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f)),
        ],
    };

    [Fact]
    public void A_ghost_track_reads_back_within_a_centimetre_near_the_cart()
    {
        var replay = new Replay { Style = 0, Level = 2, Frames = 30, Steps = 40, Result = ReplayResult.Win, Created = 2, Delivered = 1, Track = Track() };
        var read = ReplayFormat.FromBytes(ReplayFormat.ToBytes(replay)).Track!;
        var track = Track();
        Assert.Equal((track.StartStep, track.FirstStep, track.Samples), (read.StartStep, read.FirstStep, read.Samples));
        Assert.Equal(track.Kinds, read.Kinds);
        for (var i = 0; i < track.Poses.Count; i++)
        {
            var (a, b) = (track.Poses[i], read.Poses[i]);
            Assert.Equal((a.Body, a.Kind), (b.Body, b.Kind));
            // Positions come back rounded, so each may be off by less than 0.03, while body and
            // kind must match exactly.
            Assert.True(Vector3.Distance(a.Position, b.Position) < 0.03f, $"pose {i}: {a.Position} read as {b.Position}");
            // The absolute value is taken because q and -q are the same rotation. A dot product
            // above 0.9999 allows an error of about 1.6 degrees.
            Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, b.Rotation)) > 0.9999f, $"pose {i}'s rotation");
        }
    }

    public static TheoryData<float, float, int> GhostMoments() => new()
    {
        // step, the cart's x, bodies drawn (a piece gone from the later sample stays until the ghost gets there)
        { 0f, 100f, 3 },
        { 10f, 100f, 3 },
        { 15f, 102f, 3 },
        { 20f, 104f, 2 },
        { 400f, 104f, 2 },
    };

    /// <summary>
    /// The samples stand at steps 10 and 20. Step 15 is halfway, so the cart is at 100 + 0.5 * 4 =
    /// 102; steps 0 and 400 lie outside and hold the nearest sample. Body 2 is drawn until step 20
    /// is reached, then the count drops from 3 to 2.
    /// </summary>
    [Theory]
    [MemberData(nameof(GhostMoments))]
    public void A_ghost_stands_between_its_two_samples(float step, float cartX, int drawn)
    {
        var poses = new List<GhostPose>();
        Track().PosesAt(step, poses.Add);
        Assert.Equal(drawn, poses.Count);
        // Single also fails if the cart were handed out twice, once per sample.
        Assert.Equal(cartX, poses.Single(p => p.Body == 0).Position.X, 3);
    }

    /// <summary>
    /// Works on a copy. The exclusive or turns one bit over, so the byte is sure to change whatever
    /// it held.
    /// </summary>
    private static byte[] Flip(byte[] b, int at)
    {
        var copy = (byte[])b.Clone();
        copy[at] ^= 0x10;
        return copy;
    }

    private static byte[] Set(byte[] b, int at, byte value)
    {
        var copy = (byte[])b.Clone();
        copy[at] = value;
        return copy;
    }
}
