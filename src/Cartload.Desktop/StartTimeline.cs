using System.Diagnostics;
using System.Globalization;

namespace Cartload.Desktop;

/// <summary>
/// Seconds from the process's start to each step of start-up (the runtime, the saves, the window,
/// the renderer, the sound, the first scene, the first frame ...), so a slow start names its step.
/// </summary>
public static class StartTimeline
{
    private static readonly List<(string Step, double Seconds)> Steps = [];
    private static readonly Stopwatch Clock = new();
    private static double _atClock;

    /// <summary>The steps so far, in order.</summary>
    public static IReadOnlyList<(string Step, double Seconds)> Marks => Steps;

    /// <summary>Seconds since the process started.</summary>
    public static double Now
    {
        get
        {
            if (!Clock.IsRunning)
            {
                // Asked once: the process's start time is a system call away.
                _atClock = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                Clock.Start();
            }

            return _atClock + Clock.Elapsed.TotalSeconds;
        }
    }

    /// <summary><paramref name="step"/> ends now.</summary>
    public static void Mark(string step) => Steps.Add((step, Now));

    /// <summary>"step=seconds" pairs, tab-separated, for the start bench's report line.</summary>
    public static string Encode() => string.Join('\t', Steps.Select(s => string.Create(CultureInfo.InvariantCulture, $"{s.Step}={s.Seconds:F4}")));
}
