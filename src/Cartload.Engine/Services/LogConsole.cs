using System.Text;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Cartload.Engine.Services;

/// <summary>
/// The in-game log console: the last lines of the log, newest at the bottom, in one text label.
/// Lines arrive through a log sink while it is enabled; the label is rebuilt only after a new line.
/// </summary>
public class LogConsole : Behaviour
{
    public const int MaxLines = 16;
    public const int MaxLineLength = 120;

    public Text? _text;

    private readonly Queue<string> _lines = new(MaxLines);
    private readonly StringBuilder _builder = new();
    private Action<LogLevel, string>? _sink;
    private bool _dirty;

    /// <summary>The lines on show, oldest first.</summary>
    public IReadOnlyCollection<string> Lines => _lines;

    protected override void OnEnable()
    {
        _sink ??= Add;
        _lines.Clear();
        foreach (var (level, text) in Log.RecentLines())
        {
            Add(level, text);
        }

        Log.AddSink(_sink);
    }

    protected override void OnDisable()
    {
        if (_sink is not null)
        {
            Log.RemoveSink(_sink);
        }
    }

    protected override void LateUpdate()
    {
        if (!_dirty || _text is not { IsAlive: true } text)
        {
            return;
        }

        _dirty = false;
        _builder.Clear();
        foreach (var line in _lines)
        {
            _builder.AppendLine(line);
        }

        text.Value = _builder.ToString();
    }

    private void Add(LogLevel level, string line)
    {
        var first = line.AsSpan();
        var end = first.IndexOf('\n');
        if (end >= 0)
        {
            first = first[..end];
        }

        if (first.Length > MaxLineLength)
        {
            first = first[..MaxLineLength];
        }

        if (_lines.Count == MaxLines)
        {
            _lines.Dequeue();
        }

        _lines.Enqueue(level switch
        {
            LogLevel.Error => "E ",
            LogLevel.Warning => "W ",
            LogLevel.Info => "I ",
            _ => "D ",
        } + first.ToString());
        _dirty = true;
    }
}
