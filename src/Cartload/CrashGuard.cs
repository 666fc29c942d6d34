using Cartload.Engine.Core;
using Cartload.Engine.Storage;

namespace Cartload;

/// <summary>
/// Runs a command with the log file open, and turns an exception that nothing else handled into a
/// crash report, one line on standard error and a non-zero exit. The next start says once that
/// the last run crashed.
/// </summary>
internal static class CrashGuard
{
    /// <summary>Exit code of a run that crashed.</summary>
    public const int CrashExitCode = 70;

    /// <summary>The state folder of this run, once the log is open; null when it could not be used.</summary>
    public static string? StateFolderInUse { get; private set; }

    private static bool _stateTroubleSaid;

    public static int Run(string? stateDirOverride, Func<int> body)
    {
        var log = OpenLog(stateDirOverride);
        UnhandledExceptionEventHandler? background = null;
        if (log is not null)
        {
            log.WriteFailed = SayStateTrouble;
            log.Write(LogLevel.Info, $"Cartload {Application.Version} started: {string.Join(' ', Environment.GetCommandLineArgs().Skip(1))}");
            // An exception on another thread ends the process whatever we do; leave the report first.
            background = (_, e) => Report(log, e.ExceptionObject as Exception ?? new InvalidOperationException("Unknown failure"));
            AppDomain.CurrentDomain.UnhandledException += background;
            if (CrashReport.TakeLastCrash(log.Folder) is { } last)
            {
                PlayerNotice.Show($"The last run crashed; the report is {last}");
            }
        }

        try
        {
            return body();
        }
#pragma warning disable CA1031 // the last line of defence: every exception becomes a crash report
        catch (Exception e)
#pragma warning restore CA1031
        {
            Report(log, e);
            return CrashExitCode;
        }
        finally
        {
            if (background is not null)
            {
                AppDomain.CurrentDomain.UnhandledException -= background;
            }

            log?.Dispose();

            // The last lines' flush can be the first to find the disk full; the run itself went well.
            if (log is { FailureUnsaid: true } && !_stateTroubleSaid)
            {
                _stateTroubleSaid = true;
                Console.Error.WriteLine(log.FailureLine);
            }
        }
    }

    /// <summary>
    /// One line for the player when the state folder cannot be written (full, read-only): said once a
    /// run, whichever file finds it first, on the terminal (the notice's own log line when the log goes
    /// there) and on screen.
    /// </summary>
    public static void SayStateTrouble(string line)
    {
        if (_stateTroubleSaid)
        {
            return;
        }

        _stateTroubleSaid = true;
        if (!Log.WriteToStandardError)
        {
            Console.Error.WriteLine(line);
        }

        PlayerNotice.Show(line);
    }

    /// <summary>Where the logs go: <c>--state-dir</c>, else beside a <c>--data-dir</c>, else the user's state folder.</summary>
    public static string? StateOverride(string? stateDir, string? dataDir) =>
        stateDir ?? (string.IsNullOrWhiteSpace(dataDir) ? null : Path.Combine(Path.GetFullPath(dataDir), "state"));

    private static LogFile? OpenLog(string? stateDirOverride)
    {
        try
        {
            var state = StateFolder.Resolve(stateDirOverride);
            var log = new LogFile(StateFolder.LogsFolder(state));
            StateFolderInUse = state;
            return log;
        }
        catch (StorageException e)
        {
            SayStateTrouble($"{e.Message} The game runs without a log file.");
            return null;
        }
    }

    private static void Report(LogFile? log, Exception e)
    {
        // The whole exception goes to the file and the report; the terminal gets one line.
        log?.Write(LogLevel.Error, $"Unhandled exception: {e}");
        var path = log is null ? null : CrashReport.Write(log.Folder, e, log.RecentLines());
        Console.Error.WriteLine(path is null
            ? $"Cartload crashed: {e.Message}"
            : $"Cartload crashed; the report is {path}");
    }
}
