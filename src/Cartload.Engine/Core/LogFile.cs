using System.Globalization;
using Serilog;
using Serilog.Events;

namespace Cartload.Engine.Core;

/// <summary>
/// The log on disk: every line of <see cref="Log"/> also goes to <c>cartload.log</c> in the logs
/// folder, rolled over at 1 MB with five files kept, and the last <see cref="RecentCapacity"/> lines
/// stay in memory for a crash report. Each line is flushed as it is written, so a crash loses none.
/// A file that cannot be written (a full or read-only disk) costs its lines, never the game: the
/// failure is handed once to <see cref="WriteFailed"/>, on the thread that opened the log.
/// </summary>
public sealed class LogFile : IDisposable
{
    public const string FileName = "cartload.log";
    public const long SizeLimitBytes = 1024 * 1024;
    public const int RetainedFiles = 5;
    public const int RecentCapacity = 200;

    private readonly Serilog.Core.Logger _logger;
    private readonly Queue<string> _recent = new(RecentCapacity);
    private readonly Action<LogLevel, string> _sink;
    private readonly object _gate = new();
    private readonly FailSafeFileHooks _hooks = new();
    private readonly int _owner = Environment.CurrentManagedThreadId;
    private bool _disposed;
    private bool _failureSaid;

    /// <summary>Starts writing into <paramref name="logsFolder"/> (which must exist) and joins the process log.</summary>
    public LogFile(string logsFolder)
    {
        Folder = logsFolder;
        _logger = new LoggerConfiguration()
            .MinimumLevel.Verbose()
            .WriteTo.File(
                Path.Combine(logsFolder, FileName),
                outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff} [{Level:u3}] {Line:l}{NewLine}",
                formatProvider: CultureInfo.InvariantCulture,
                fileSizeLimitBytes: SizeLimitBytes,
                rollOnFileSizeLimit: true,
                retainedFileCountLimit: RetainedFiles,
                hooks: _hooks)
            .CreateLogger();

        // The sink says nothing of a file it cannot open; a read-only folder must not go unnoticed.
        _hooks.Probe(CurrentPath);
        _sink = Write;
        Log.AddProcessSink(_sink);
    }

    public string Folder { get; }

    public string CurrentPath => Path.Combine(Folder, FileName);

    /// <summary>Called once with <see cref="FailureLine"/> when the file first could not be written.</summary>
    public Action<string>? WriteFailed { get; set; }

    /// <summary>Why the file could not be written; null while every line has reached it.</summary>
    public string? Failure => _hooks.Failure;

    /// <summary>The player's line for <see cref="Failure"/>.</summary>
    public string FailureLine => $"The log could not be written ({Echo.Cut(Failure, 300)}); the game goes on without it.";

    /// <summary>Whether a failure is known that <see cref="WriteFailed"/> has not been told of (say it at exit).</summary>
    public bool FailureUnsaid => Failure is not null && !_failureSaid;

    /// <summary>The most recent lines, oldest first, as they were written to the file.</summary>
    public string[] RecentLines()
    {
        lock (_gate)
        {
            return [.. _recent];
        }
    }

    public void Write(LogLevel level, string text)
    {
        if (_disposed)
        {
            return;
        }

        // The text is a property, never a template: braces in a line (JSON, say) stay as they are.
        _logger.Write(ToSerilog(level), "{Line}", text);
        var stamped = string.Create(CultureInfo.InvariantCulture, $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} [{level}] {text}");
        lock (_gate)
        {
            if (_recent.Count == RecentCapacity)
            {
                _recent.Dequeue();
            }

            _recent.Enqueue(stamped);
        }

        // Said from the game's own thread only, where the notice may touch the screens.
        if (!_failureSaid && Failure is not null && Environment.CurrentManagedThreadId == _owner)
        {
            _failureSaid = true;
            WriteFailed?.Invoke(FailureLine);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Log.RemoveProcessSink(_sink);
        _logger.Dispose();
    }

    private static LogEventLevel ToSerilog(LogLevel level) => level switch
    {
        LogLevel.Debug => LogEventLevel.Debug,
        LogLevel.Info => LogEventLevel.Information,
        LogLevel.Warning => LogEventLevel.Warning,
        _ => LogEventLevel.Error,
    };
}
