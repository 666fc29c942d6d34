/*
 * Turns a Replay into file bytes and back, and keeps those bytes on disk. Save calls ToBytes,
 * which deflates what WriteBody emits and puts a header in front of it. Load fetches the bytes,
 * out of a crash report's text if need be, and hands them to FromBytes, which checks the header
 * before ReadBody inflates and checks the fields. The body has no field names or tags, so each
 * writing method and its reading partner must keep the same order and widths. No state is kept
 * between calls.
 */
using System.IO.Compression;
using System.Text;
using Cartload.Engine.Core;

namespace Cartload.Engine.Replays;

/// <summary>A replay file that cannot be used; the message is one line saying why.</summary>
public sealed class ReplayFormatException : Exception
{
    public ReplayFormatException()
    {
    }

    public ReplayFormatException(string message)
        : base(message)
    {
    }

    public ReplayFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}

/// <summary>
/// The replay file: an 8-byte mark, the format number, the body's length and hash, then the body
/// deflated. Anything that does not read back exactly (cut short, a flipped bit, counts that do not
/// fit) is refused with a <see cref="ReplayFormatException"/>.
/// </summary>
public static class ReplayFormat
{
    /// <summary>
    /// Compared for equality on reading, so raising it refuses files written with another number. A
    /// change to the body's layout needs a new number, since the body itself cannot show which
    /// layout it has.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>The file name ending of replays.</summary>
    public const string Extension = ".replay";

    /// <summary>
    /// Limits the taken pickups and the ghost's kinds; tested on reading, before an array of that
    /// size is made.
    /// </summary>
    private const int MaxStrings = 256;
    /// <summary>
    /// Counted in UTF-8 bytes, not characters: a letter such as é uses two.
    /// </summary>
    private const int MaxStringBytes = 512;

    // Far beyond any level's length at the highest frame rate, low enough that a wild count is caught.
    private const int MaxFrames = 20_000_000;

    /// <summary>
    /// Seven letters and a newline make the 8 bytes that the header's size and offsets count on.
    /// </summary>
    private static ReadOnlySpan<byte> Mark => "CARTRUN\n"u8;

    /// <summary>
    /// Builds the whole file in memory: the body is packed first, because the header ahead of it
    /// states the packed length and hash.
    /// </summary>
    public static byte[] ToBytes(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var body = new MemoryStream();
        // The inner block must close before the body is taken: the deflate stream writes its last
        // bytes only when disposed. The writer is disposed before it, so nothing buffered is lost.
        using (var deflate = new DeflateStream(body, CompressionLevel.Optimal, leaveOpen: true))
        using (var w = new BinaryWriter(deflate, Encoding.UTF8, leaveOpen: true))
        {
            WriteBody(w, replay);
        }

        var packed = body.ToArray();
        // Only a starting capacity: the header takes 22 bytes, so the buffer need not grow.
        using var file = new MemoryStream(packed.Length + 32);
        using (var w = new BinaryWriter(file, Encoding.UTF8, leaveOpen: true))
        {
            // A span is written raw, without a length in front. The cast on the next line picks
            // the two-byte overload, which FromBytes reads back from offset 8.
            w.Write(Mark);
            w.Write((ushort)FormatVersion);
            w.Write(packed.Length);
            // The hash covers the packed bytes, so damage shows before anything is inflated.
            w.Write(StateHasher.Of(packed));
            w.Write(packed);
        }

        return file.ToArray();
    }

    /// <summary>Reads a whole file's bytes; throws <see cref="ReplayFormatException"/> when they are not a usable replay.</summary>
    public static Replay FromBytes(ReadOnlySpan<byte> bytes)
    {
        // Mark, format number, length and hash: 22 bytes, with the body from there on.
        const int head = 8 + 2 + 4 + 8;
        if (bytes.Length < head || !bytes[..8].SequenceEqual(Mark))
        {
            throw new ReplayFormatException("not a replay file (it does not start as one)");
        }

        // Tested before length and hash, so a file of another format is reported by its number and
        // not as damaged.
        var version = BitConverter.ToUInt16(bytes.Slice(8, 2));
        if (version != FormatVersion)
        {
            throw new ReplayFormatException($"replay format {version}, this game reads format {FormatVersion}");
        }

        var length = BitConverter.ToInt32(bytes.Slice(10, 4));
        var hash = BitConverter.ToUInt64(bytes.Slice(14, 8));
        // The match is exact, so extra bytes at the end are refused as well as missing ones: a
        // 122-byte file must state 100.
        if (length < 0 || length != bytes.Length - head)
        {
            throw new ReplayFormatException("damaged (its length is not what it says)");
        }

        var packed = bytes[head..];
        if (StateHasher.Of(packed) != hash)
        {
            throw new ReplayFormatException("damaged (its check sum differs)");
        }

        // A failed Require inside ReadBody throws a ReplayFormatException, which the filter below
        // does not list, so its more exact message passes through unchanged.
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
            using var r = new BinaryReader(deflate, Encoding.UTF8);
            return ReadBody(r);
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException)
        {
            throw new ReplayFormatException("damaged (its body does not read)");
        }
    }

    /// <summary>Reads a file; every failure, a missing file included, is one line naming it.</summary>
    public static Replay Load(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"{Echo.Cut(path, 400)}: cannot be read ({Echo.Cut(e.Message, 200)})");
        }

        try
        {
            // Bytes without the mark are taken for a crash report's text. What is decoded from it
            // still passes every header check in FromBytes.
            return FromBytes(bytes.AsSpan().StartsWith(Mark) ? bytes : FromCrashReport(bytes));
        }
        catch (ReplayFormatException e)
        {
            // Thrown anew to put the path in front, as in "run.replay: damaged (its check sum
            // differs)".
            throw new ReplayFormatException($"{Echo.Cut(path, 400)}: {e.Message}");
        }
    }

    /// <summary>The replay a crash report carries; refused when the text holds none.</summary>
    private static byte[] FromCrashReport(byte[] bytes)
    {
        // Bytes that are not valid UTF-8 become replacement characters instead of throwing, so an
        // unrelated binary file normally ends at the missing heading below.
        var text = Encoding.UTF8.GetString(bytes);
        var start = text.IndexOf(CrashReport.ReplayHeading, StringComparison.Ordinal);
        if (start < 0)
        {
            throw new ReplayFormatException("not a replay file (it does not start as one) nor a crash report that carries one");
        }

        // Moves past the heading, so the search for the end starts after it and the slice holds
        // only the encoded replay.
        start += CrashReport.ReplayHeading.Length;
        var end = text.IndexOf(CrashReport.ReplayEnd, start, StringComparison.Ordinal);
        if (end < 0)
        {
            throw new ReplayFormatException("damaged (the crash report's replay is cut short)");
        }

        try
        {
            // White space is ignored in decoding, so line breaks within or around the text do no
            // harm.
            return Convert.FromBase64String(text[start..end]);
        }
        catch (FormatException)
        {
            throw new ReplayFormatException("damaged (the crash report's replay does not decode)");
        }
    }

    /// <summary>Writes beside the file and moves it into place, so a crash leaves the old file or the new one, never half of one.</summary>
    public static void Save(Replay replay, string path)
    {
        // Done before the disk is touched, so a replay that cannot be written out leaves no
        // temporary file behind.
        var bytes = ToBytes(replay);
        // The full path gives a bare file name a folder too, the current directory.
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(folder);
        // In the target's own folder, so the move is a rename within one volume and not a copy.
        // The process id keeps two running games from writing the same temporary file.
        var temporary = Path.Combine(folder, $".{Path.GetFileName(path)}.{Environment.ProcessId}.tmp");
        using (var f = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            f.Write(bytes);
            // The data must reach the disk before the rename, or a power cut could leave the final
            // name on a file with missing content.
            f.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>
    /// The type of each argument sets its width in the file (int 4 bytes, ulong 8, bool 1), so
    /// changing a property's type changes the format. Lists are preceded by their count.
    /// </summary>
    private static void WriteBody(BinaryWriter w, Replay r)
    {
        w.Write(r.GameVersion);
        w.Write(r.Style);
        w.Write(r.Level);
        w.Write(r.LevelHash);
        w.Write(r.Cart);
        w.Write(r.Skin);
        w.Write(r.Seed);
        w.Write(r.Clock.Elapsed);
        w.Write(r.Clock.UnscaledElapsed);
        w.Write(r.Clock.FixedElapsed);
        w.Write(r.Clock.Accumulator);
        w.Write(r.Clock.FrameCount);
        w.Write(r.Taken.Count);
        foreach (var t in r.Taken)
        {
            w.Write(t);
        }

        w.Write(r.StartFrame);
        w.Write(r.StartInFrame);
        w.Write(r.Frames);
        WriteChanges(w, r.FrameSeconds);
        WriteChanges(w, r.Lever);
        w.Write(r.Checks.Count);
        foreach (var c in r.Checks)
        {
            w.Write(c.Step);
            w.Write(c.Hash);
        }

        w.Write(r.Steps);
        w.Write(r.FinalHash);
        // The enum's numbers are part of the format; renumbering them would change the meaning of
        // saved files.
        w.Write((byte)r.Result);
        w.Write(r.Created);
        w.Write(r.Delivered);
        w.Write(r.Seconds);
        w.Write(r.Track is not null);
        if (r.Track is { } track)
        {
            WriteTrack(w, track);
        }
    }

    /// <summary>
    /// Stores a pose count for each sample instead of its start index; ReadTrack adds the counts up
    /// again. The 7-bit integers take one byte for values below 128.
    /// </summary>
    private static void WriteTrack(BinaryWriter w, GhostTrack t)
    {
        w.Write7BitEncodedInt(t.StartStep);
        w.Write7BitEncodedInt(t.FirstStep);
        w.Write7BitEncodedInt(t.Kinds.Count);
        foreach (var k in t.Kinds)
        {
            w.Write(k);
        }

        w.Write7BitEncodedInt(t.Samples);
        for (var s = 0; s < t.Samples; s++)
        {
            var (first, count) = t.Sample(s);
            w.Write7BitEncodedInt(count);
            var cart = System.Numerics.Vector3.Zero;
            for (var i = first; i < first + count; i++)
            {
                var p = t.Poses[i];
                w.Write7BitEncodedInt(p.Body);
                w.Write7BitEncodedInt(p.Kind);
                // The reader accepts body 0 in the first place of a sample and nowhere else, so
                // the track must list the cart first.
                if (i == first)
                {
                    // The cart first, in full; the cargo as halves from it: a centimetre or so near the cart.
                    cart = p.Position;
                    w.Write(p.Position.X);
                    w.Write(p.Position.Y);
                    w.Write(p.Position.Z);
                }
                else
                {
                    // Offsets keep the halves fine-grained. With the cart at 500 and a piece at
                    // 501.5, 1.5 is stored exactly, while a half near 500 moves in steps of 0.25.
                    w.Write((Half)(p.Position.X - cart.X));
                    w.Write((Half)(p.Position.Y - cart.Y));
                    w.Write((Half)(p.Position.Z - cart.Z));
                }

                // Half precision is a hundredth of a degree or so: plenty for a see-through ghost.
                w.Write((Half)p.Rotation.X);
                w.Write((Half)p.Rotation.Y);
                w.Write((Half)p.Rotation.Z);
                w.Write((Half)p.Rotation.W);
            }
        }
    }

    /// <summary>
    /// Needs the run's step count, already checked by ReadBody, to bound the ghost's steps and
    /// samples.
    /// </summary>
    private static GhostTrack ReadTrack(BinaryReader r, int steps)
    {
        var startStep = r.Read7BitEncodedInt();
        var firstStep = r.Read7BitEncodedInt();
        Require(startStep >= 0 && firstStep >= 0 && startStep <= steps && firstStep <= Math.Max(steps, 1), "its ghost");
        var kindCount = r.Read7BitEncodedInt();
        Require(kindCount is >= 0 and <= MaxStrings, "its ghost's kinds");
        var kinds = new string[kindCount];
        for (var i = 0; i < kindCount; i++)
        {
            kinds[i] = ReadString(r);
        }

        var samples = r.Read7BitEncodedInt();
        // One sample per ten steps and one more: a run of 95 steps may have up to 10, a run of
        // none a single one.
        Require(samples >= 0 && samples <= (steps / GhostTrack.Every) + 1, "its ghost's samples");
        var starts = new int[samples];
        var poses = new List<GhostPose>();
        for (var s = 0; s < samples; s++)
        {
            // The poses read so far give the start: samples of 3 and 2 poses start at 0 and 3, as
            // GhostTrack.Sample expects.
            starts[s] = poses.Count;
            var count = r.Read7BitEncodedInt();
            Require(count is >= 0 and <= 4096, "its ghost's samples");
            var cart = System.Numerics.Vector3.Zero;
            for (var i = 0; i < count; i++)
            {
                var body = r.Read7BitEncodedInt();
                var kind = r.Read7BitEncodedInt();
                // The kind must index the names read above, and body 0 must come first and only
                // first, since the other positions are offsets from it.
                Require(body >= 0 && kind >= 0 && kind < kindCount && (i == 0) == (body == 0), "its ghost's bodies");
                var position = i == 0
                    ? new System.Numerics.Vector3(r.ReadSingle(), r.ReadSingle(), r.ReadSingle())
                    : cart + new System.Numerics.Vector3((float)r.ReadHalf(), (float)r.ReadHalf(), (float)r.ReadHalf());
                cart = i == 0 ? position : cart;
                var rotation = new System.Numerics.Quaternion((float)r.ReadHalf(), (float)r.ReadHalf(), (float)r.ReadHalf(), (float)r.ReadHalf());
                // One sum tests three numbers: a NaN or an infinity in any of them leaves the sum
                // not finite.
                Require(float.IsFinite(position.X + position.Y + position.Z) && float.IsFinite(rotation.LengthSquared()), "its ghost's bodies");
                // Halves round the rotation off unit length, so it is normalized again. One
                // shorter than about 0.001 has no usable direction, and dividing by a zero length
                // would give NaN, so it becomes the identity.
                poses.Add(new GhostPose(body, kind, position, rotation.LengthSquared() > 1e-6f ? System.Numerics.Quaternion.Normalize(rotation) : System.Numerics.Quaternion.Identity));
            }
        }

        return new GhostTrack { StartStep = startStep, FirstStep = firstStep, Kinds = kinds, SampleStarts = starts, Poses = poses };
    }

    /// <summary>
    /// Frames 0, 5 and 140 are stored as gaps 0, 5 and 135, the last in two bytes. Entries must be
    /// in rising order with no frame twice, or ReadChanges refuses them.
    /// </summary>
    private static void WriteChanges(BinaryWriter w, IReadOnlyList<FrameValue> changes)
    {
        // Frames as gaps from the last change: mostly one byte each.
        w.Write7BitEncodedInt(changes.Count);
        var last = 0;
        foreach (var c in changes)
        {
            w.Write7BitEncodedInt(c.Frame - last);
            w.Write(c.Value);
            last = c.Frame;
        }
    }

    /// <summary>
    /// Reads the fields in WriteBody's order and tests counts before allocating for them. A value
    /// that breaks a rule ends the reading through Require.
    /// </summary>
    private static Replay ReadBody(BinaryReader r)
    {
        var gameVersion = ReadString(r);
        var style = r.ReadInt32();
        var level = r.ReadInt32();
        var levelHash = r.ReadUInt64();
        var cart = r.ReadInt32();
        var skin = ReadString(r);
        var seed = r.ReadInt32();
        var clock = new ClockState(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadInt32());
        var takenCount = r.ReadInt32();
        Require(takenCount is >= 0 and <= MaxStrings, "its list of taken pickups");
        var taken = new string[takenCount];
        for (var i = 0; i < takenCount; i++)
        {
            taken[i] = ReadString(r);
        }

        var startFrame = r.ReadInt32();
        var startInFrame = r.ReadBoolean();
        var frames = r.ReadInt32();
        Require(frames is >= 0 and <= MaxFrames, "its frame count");
        // -1 means never started. The maximum lets a replay of no frames still name frame 0.
        Require(startFrame >= -1 && startFrame < Math.Max(frames, 1), "its start frame");
        var seconds = ReadChanges(r, frames, "its frame times");
        var lever = ReadChanges(r, frames, "its lever");
        var checkCount = r.ReadInt32();
        // The most steps the frames could hold, divided by the check interval, plus one for
        // rounding. The product is taken as a long because it could pass the range of an int.
        Require(checkCount >= 0 && checkCount <= (frames * (long)Time.MaxFixedStepsPerFrame / Replay.CheckEvery) + 1, "its state checks");
        var checks = new StateCheck[checkCount];
        var lastStep = 0;
        for (var i = 0; i < checkCount; i++)
        {
            var step = r.ReadInt32();
            // Starting from 0, this demands a first check at step 1 or later and each next one
            // further on.
            Require(step > lastStep, "its state checks");
            checks[i] = new StateCheck(step, r.ReadUInt64());
            lastStep = step;
        }

        var steps = r.ReadInt32();
        // The last check lies within the run; as lastStep is at least 0, this also rules out a
        // negative count.
        Require(steps >= lastStep, "its step count");
        var finalHash = r.ReadUInt64();
        var result = r.ReadByte();
        Require(result <= (byte)ReplayResult.Defeat, "its outcome");
        var created = r.ReadInt32();
        var delivered = r.ReadInt32();
        var runSeconds = r.ReadSingle();
        Require(created >= 0 && delivered >= 0 && delivered <= created && float.IsFinite(runSeconds) && runSeconds >= 0f, "its outcome");
        Require(style is 0 or 1 && level >= 1, "its level");
        var track = r.ReadBoolean() ? ReadTrack(r, steps) : null;
        return new Replay
        {
            GameVersion = gameVersion,
            Style = style,
            Level = level,
            LevelHash = levelHash,
            Cart = cart,
            Skin = skin,
            Seed = seed,
            Clock = clock,
            Taken = taken,
            StartFrame = startFrame,
            StartInFrame = startInFrame,
            Frames = frames,
            FrameSeconds = seconds,
            Lever = lever,
            Checks = checks,
            Steps = steps,
            FinalHash = finalHash,
            Result = (ReplayResult)result,
            Created = created,
            Delivered = delivered,
            Seconds = runSeconds,
            Track = track,
        };
    }

    private static FrameValue[] ReadChanges(BinaryReader r, int frames, string what)
    {
        var count = r.Read7BitEncodedInt();
        // Entries stand on different frames, so there cannot be more of them than frames; an empty
        // run may still hold one, at frame 0.
        Require(count >= 0 && count <= Math.Max(frames, 1), what);
        var list = new FrameValue[count];
        var frame = 0;
        for (var i = 0; i < count; i++)
        {
            var gap = r.Read7BitEncodedInt();
            // Only the first gap may be zero, for a change at frame 0; a later zero would give one
            // frame two values.
            Require(gap >= 0 && (i == 0 || gap > 0), what);
            frame += gap;
            Require(frame < Math.Max(frames, 1), what);
            var value = r.ReadSingle();
            Require(float.IsFinite(value), what);
            list[i] = new FrameValue(frame, value);
        }

        return list;
    }

    private static string ReadString(BinaryReader r)
    {
        var s = r.ReadString();
        Require(Encoding.UTF8.GetByteCount(s) <= MaxStringBytes, "a name in it");
        return s;
    }

    /// <summary>
    /// The name passed in completes the message: "its lever" gives "damaged (its lever does not
    /// fit)".
    /// </summary>
    private static void Require(bool holds, string what)
    {
        if (!holds)
        {
            throw new ReplayFormatException($"damaged ({what} does not fit)");
        }
    }
}
