using Cartload.Engine.Core;

namespace Cartload.Engine.Tests.Storage;

/// <summary>
/// Collects the warning lines logged while it is alive. Tests using it belong to the "Host"
/// collection: a host reset clears every log sink, and the log's sink list is not thread-safe.
/// </summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<string> _warnings = [];
    private readonly Action<LogLevel, string> _sink;

    public LogCapture()
    {
        _sink = (level, text) =>
        {
            if (level >= LogLevel.Warning)
            {
                lock (_warnings)
                {
                    _warnings.Add(text);
                }
            }
        };
        Log.AddSink(_sink);
    }

    /// <summary>Warnings that mention <paramref name="text"/>; other tests may log at the same time.</summary>
    public string[] WarningsMentioning(string text)
    {
        lock (_warnings)
        {
            return _warnings.Where(w => w.Contains(text, StringComparison.Ordinal)).ToArray();
        }
    }

    public void Dispose() => Log.RemoveSink(_sink);
}
