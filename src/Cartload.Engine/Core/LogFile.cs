using System.Globalization;
using Serilog;
using Serilog.Events;

namespace Cartload.Engine.Core;

/// <summary>
/// The log on disk: every line of <see cref="Log"/> also goes to <c>cartload.log</c> in the logs
/// folder, rolled over at 1 MB with five files kept, and the last <see cref="RecentCapacity"/> lines
/// stay in memory for a crash report. Each line is flushed as it is written, so a crash loses none.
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
    private bool _disposed;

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
                retainedFileCountLimit: RetainedFiles)
            .CreateLogger();
        _sink = Write;
        Log.AddProcessSink(_sink);
    }

    public string Folder { get; }

    public string CurrentPath => Path.Combine(Folder, FileName);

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
