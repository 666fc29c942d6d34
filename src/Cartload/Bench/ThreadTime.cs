using System.Globalization;

namespace Cartload.Bench;

/// <summary>
/// Processor time of the calling thread alone, where the system tells it (Linux): beside the whole
/// process's, it splits a frame's work between the game's own thread and the software renderer's.
/// </summary>
internal static class ThreadTime
{
    private const string Stat = "/proc/thread-self/stat";

    // The kernel counts in clock ticks, 100 a second on every Linux we ship for.
    private const double TickMilliseconds = 10.0;

    /// <summary>Milliseconds of processor time this thread has used, or null where it cannot be read.</summary>
    public static double? Milliseconds()
    {
        try
        {
            var stat = File.ReadAllText(Stat);

            // Fields after the command's name, which is in parentheses and may hold spaces.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            var user = long.Parse(fields[11], CultureInfo.InvariantCulture);
            var system = long.Parse(fields[12], CultureInfo.InvariantCulture);
            return (user + system) * TickMilliseconds;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            return null;
        }
    }
}
