using Cartload.Engine.Core;

namespace Cartload.Autoplay;

/// <summary>Collects the error lines logged during the runs and prints each distinct one once, with its count.</summary>
internal sealed class ErrorLines
{
    private const int MaxShown = 12;
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public void Add(LogLevel level, string text)
    {
        if (level < LogLevel.Error)
        {
            return;
        }

        // The first line is enough to tell errors apart; stack traces differ by address.
        var line = text.Split('\n', 2)[0];
        _counts[line] = _counts.TryGetValue(line, out var n) ? n + 1 : 1;
    }

    public void Print()
    {
        if (_counts.Count == 0)
        {
            return;
        }

        Console.Error.WriteLine($"{_counts.Count} distinct error lines were logged:");
        var shown = 0;
        foreach (var (line, count) in _counts.OrderByDescending(p => p.Value))
        {
            if (shown++ == MaxShown)
            {
                Console.Error.WriteLine("  ...");
                break;
            }

            Console.Error.WriteLine($"  {count,5} x {line}");
        }
    }
}
