namespace Cartload.Engine.Core;

/// <summary>
/// Process-wide log. Lines below <see cref="MinimumLevel"/> are dropped; every line goes to each sink
/// (standard error by default). Tests add a sink to read what was logged.
/// </summary>
public static class Log
{
    private static readonly List<Action<LogLevel, string>> Sinks = [];

    // The log file and the crash report's recent lines outlive host resets (autoplay resets per run).
    private static readonly List<Action<LogLevel, string>> ProcessSinks = [];
    private static readonly Queue<(LogLevel Level, string Text)> Recent = new(RecentCapacity);
    private static bool _stderr = true;

    /// <summary>How many of the latest lines <see cref="RecentLines"/> keeps, for a console opened later.</summary>
    public const int RecentCapacity = 64;

    /// <summary>Lowest level written; default <see cref="LogLevel.Info"/>.</summary>
    public static LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>Whether lines also go to standard error; default true.</summary>
    public static bool WriteToStandardError
    {
        get => _stderr;
        set => _stderr = value;
    }

    public static void AddSink(Action<LogLevel, string> sink) => Sinks.Add(sink);

    public static void RemoveSink(Action<LogLevel, string> sink) => Sinks.Remove(sink);

    /// <summary>Adds a sink that stays for the rest of the process, through every host reset.</summary>
    public static void AddProcessSink(Action<LogLevel, string> sink) => ProcessSinks.Add(sink);

    public static void RemoveProcessSink(Action<LogLevel, string> sink) => ProcessSinks.Remove(sink);

    /// <summary>The latest lines written, oldest first.</summary>
    public static (LogLevel Level, string Text)[] RecentLines() => [.. Recent];

    public static void Debug(string text) => Write(LogLevel.Debug, text);

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Write(LogLevel level, string text) => Write(level, text, terminal: true);

    /// <summary>
    /// A line for every sink (the log file, the console) that, with <paramref name="terminal"/> false,
    /// stays off standard error: for what repeats and was already said there once.
    /// </summary>
    public static void Write(LogLevel level, string text, bool terminal)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        if (_stderr && terminal)
        {
            Console.Error.WriteLine($"[{level}] {text}");
        }

        if (Recent.Count == RecentCapacity)
        {
            Recent.Dequeue();
        }

        Recent.Enqueue((level, text));

        for (var i = 0; i < Sinks.Count; i++)
        {
            Sinks[i](level, text);
        }

        for (var i = 0; i < ProcessSinks.Count; i++)
        {
            ProcessSinks[i](level, text);
        }
    }

    internal static void Reset()
    {
        Sinks.Clear();
        Recent.Clear();
        MinimumLevel = LogLevel.Info;
        _stderr = true;
    }
}
