using System.Diagnostics;
using Cartload.Engine.Core;

namespace Cartload.Desktop;

/// <summary>
/// Where each window frame's time and bytes go, phase by phase, and the slowest frames of a run with
/// the phase that made them slow. The host marks the ends of its own phases; two systems around the
/// renderer mark the host's steps from inside. Allocates nothing while frames run.
/// </summary>
public sealed class FramePhases
{
    /// <summary>Frames slower than this are counted and (with <see cref="LogSlowFrames"/>) logged as they happen.</summary>
    public const double SlowMilliseconds = 100;

    private const int Kept = 5;

    private readonly long[] _ticks = new long[Names.Count];
    private readonly long[] _bytes = new long[Names.Count];
    private readonly (double Ms, int Frame, int Phase, double PhaseMs)[] _slowest = new (double, int, int, double)[Kept];
    private long _markTicks;
    private long _markBytes;
    private long _frameStart;
    private long _runStart;
    private int _frame;

    public FramePhases()
    {
        Front = new Marker(this, front: true);
        Back = new Marker(this, front: false);
    }

    /// <summary>Each phase's name, in frame order.</summary>
    public static IReadOnlyList<string> Names { get; } = ["window and input", "fixed steps", "behaviours", "drawing", "scene loads", "sound", "present"];

    /// <summary>Goes before the renderer in the host's systems: marks the fixed steps and the behaviours.</summary>
    public IHostSystem Front { get; }

    /// <summary>Goes right after the renderer: marks the drawing.</summary>
    public IHostSystem Back { get; }

    /// <summary>Log each slow frame with its phases as it happens (development builds); default false.</summary>
    public bool LogSlowFrames { get; set; }

    /// <summary>Frames after the first second that took longer than <see cref="SlowMilliseconds"/>.</summary>
    public int SlowFrames { get; private set; }

    /// <summary>Frames after this many seconds of the run count towards <see cref="Slowest"/>; 1 by default (start-up is not a stall).</summary>
    public double IgnoreFirstSeconds { get; set; } = 1;

    /// <summary>The last frame's milliseconds per phase, in the order of <see cref="Names"/>.</summary>
    public double Milliseconds(int phase) => ToMilliseconds(_ticks[phase]);

    /// <summary>The last frame's bytes allocated on the frame's thread per phase.</summary>
    public long Bytes(int phase) => _bytes[phase];

    /// <summary>The last frame's whole time.</summary>
    public double FrameMilliseconds { get; private set; }

    /// <summary>The slowest frames so far (after <see cref="IgnoreFirstSeconds"/>), slowest first: length, frame, slowest phase and its length.</summary>
    public IEnumerable<(double Ms, int Frame, string Phase, double PhaseMs)> Slowest =>
        _slowest.Where(s => s.Ms > 0).OrderByDescending(s => s.Ms).Select(s => (s.Ms, s.Frame, Names[s.Phase], s.PhaseMs));

    /// <summary>The frame <paramref name="frame"/> starts now.</summary>
    public void Begin(int frame)
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        _frame = frame;
        _markTicks = _frameStart = Stopwatch.GetTimestamp();
        if (frame == 0)
        {
            _runStart = _frameStart;
        }

        _markBytes = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>Everything since the last mark belongs to <paramref name="phase"/>.</summary>
    public void Mark(int phase)
    {
        var now = Stopwatch.GetTimestamp();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        _ticks[phase] += now - _markTicks;
        _bytes[phase] += bytes - _markBytes;
        _markTicks = now;
        _markBytes = bytes;
    }

    /// <summary>The frame has been shown: keep it if it was among the slowest.</summary>
    public void End()
    {
        Mark(Names.Count - 1);
        FrameMilliseconds = ToMilliseconds(_markTicks - _frameStart);
        if (Stopwatch.GetElapsedTime(_runStart, _frameStart).TotalSeconds < IgnoreFirstSeconds)
        {
            return;
        }

        var worst = 0;
        for (var p = 1; p < _ticks.Length; p++)
        {
            worst = _ticks[p] > _ticks[worst] ? p : worst;
        }

        if (FrameMilliseconds > SlowMilliseconds)
        {
            SlowFrames++;
            if (LogSlowFrames)
            {
                Log.Warning($"Slow frame {_frame}: {FrameMilliseconds:F0} ms, most in {Names[worst]} ({Milliseconds(worst):F0} ms).");
            }
        }

        var least = 0;
        for (var i = 1; i < _slowest.Length; i++)
        {
            least = _slowest[i].Ms < _slowest[least].Ms ? i : least;
        }

        if (FrameMilliseconds > _slowest[least].Ms)
        {
            _slowest[least] = (FrameMilliseconds, _frame, worst, Milliseconds(worst));
        }
    }

    /// <summary>One line on the slowest frames, for the log at the end of a run.</summary>
    public string Describe() =>
        $"{SlowFrames} frame(s) over {SlowMilliseconds:F0} ms after the first {IgnoreFirstSeconds:0.#} s; slowest: " +
        string.Join(", ", Slowest.Select(s => $"{s.Ms:F0} ms at frame {s.Frame} ({s.Phase} {s.PhaseMs:F0} ms)"));

    // Not through a time span, whose 100 ns steps would round each phase apart from the whole.
    private static double ToMilliseconds(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private sealed class Marker(FramePhases phases, bool front) : IHostSystem
    {
        public void PointerEvents()
        {
            if (front)
            {
                phases.Mark(1);
            }
        }

        public void Draw() => phases.Mark(front ? 2 : 3);

        public void EndFrame()
        {
            if (front)
            {
                phases.Mark(4);
            }
        }
    }
}
