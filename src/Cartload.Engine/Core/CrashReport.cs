using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Cartload.Engine.Core;

/// <summary>
/// What an unhandled exception leaves behind: <c>crash-DATE.txt</c> in the logs folder with the
/// version, the system, the graphics renderer, the exception and the last log lines, and a marker
/// that makes the next start say once that the last run crashed.
/// </summary>
public static class CrashReport
{
    /// <summary>Marker beside the reports; holds the path of the last one until the next start reads it.</summary>
    public const string MarkerName = "last-run-crashed";

    /// <summary>The graphics renderer, once a window knows it; "none" for runs without a window.</summary>
    public static string GraphicsRenderer { get; set; } = "none (no window)";

    /// <summary>The heading of the replay a report carries; the replay follows in base64 lines up to <see cref="ReplayEnd"/>.</summary>
    public const string ReplayHeading = "Replay of the run so far (base64):";

    public const string ReplayEnd = "End of the replay.";

    /// <summary>The replay file of the level run in progress, for the report; null outside a level.</summary>
    public static Func<byte[]?>? RunSoFar { get; set; }

    /// <summary>Kept apart from <see cref="Application"/>, which a host reset clears before the report is written.</summary>
    public static bool DevelopmentBuild { get; set; }

    /// <summary>Writes the report and the marker; returns the report's path, or null when even that failed.</summary>
    public static string? Write(string logsFolder, Exception exception, IReadOnlyList<string> recentLines)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(recentLines);
        try
        {
            var path = FreeName(logsFolder);
            File.WriteAllText(path, Compose(exception, recentLines));
            File.WriteAllText(Path.Combine(logsFolder, MarkerName), path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The crash report could not be written into {logsFolder}: {e.Message}");
            return null;
        }
    }

    /// <summary>The report the last run left, once: the marker is removed as it is read.</summary>
    public static string? TakeLastCrash(string logsFolder)
    {
        var marker = Path.Combine(logsFolder, MarkerName);
        try
        {
            if (!File.Exists(marker))
            {
                return null;
            }

            var path = File.ReadAllText(marker).Trim();
            File.Delete(marker);
            return path.Length == 0 ? null : path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not read the crash marker {marker}: {e.Message}");
            return null;
        }
    }

    public static string Compose(Exception exception, IReadOnlyList<string> recentLines)
    {
        ArgumentNullException.ThrowIfNull(exception);
        ArgumentNullException.ThrowIfNull(recentLines);
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"Cartload crashed at {DateTime.Now:yyyy-MM-dd HH:mm:ss zzz}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Version: {Application.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"OS: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}");
        text.AppendLine(CultureInfo.InvariantCulture, $"GL renderer: {GraphicsRenderer}");
        text.AppendLine(CultureInfo.InvariantCulture, $"Development build: {(DevelopmentBuild ? "yes" : "no")}");
        text.AppendLine();
        text.AppendLine("Exception:");
        text.AppendLine(exception.ToString());
        text.AppendLine();
        text.AppendLine(CultureInfo.InvariantCulture, $"Last {recentLines.Count} log lines:");
        foreach (var line in recentLines)
        {
            text.AppendLine(line);
        }

        AppendRun(text);
        return text.ToString();
    }

    private static void AppendRun(StringBuilder text)
    {
        byte[]? run;
        try
        {
            run = RunSoFar?.Invoke();
        }
#pragma warning disable CA1031 // a report without its replay is still a report
        catch (Exception e)
#pragma warning restore CA1031
        {
            text.AppendLine().AppendLine(CultureInfo.InvariantCulture, $"The run so far could not be kept: {e.Message}");
            return;
        }

        if (run is null)
        {
            return;
        }

        text.AppendLine().AppendLine(ReplayHeading);
        var encoded = Convert.ToBase64String(run);
        for (var i = 0; i < encoded.Length; i += 76)
        {
            text.Append(encoded.AsSpan(i, Math.Min(76, encoded.Length - i))).AppendLine();
        }

        text.AppendLine(ReplayEnd);
    }

    private static string FreeName(string folder)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, $"crash-{stamp}.txt");
        for (var n = 2; File.Exists(path); n++)
        {
            path = Path.Combine(folder, $"crash-{stamp}-{n}.txt");
        }

        return path;
    }
}
