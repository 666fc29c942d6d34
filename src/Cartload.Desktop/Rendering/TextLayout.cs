namespace Cartload.Desktop.Rendering;

/// <summary>
/// Breaks a label into lines at '\n' and, when wrapping, at word ends, measuring with the font's
/// own advances. Reuses its line table, so laying out text every frame allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private Line[] _lines = new Line[16];

    public int LineCount { get; private set; }

    public float WidestLine { get; private set; }

    public ref readonly Line this[int i] => ref _lines[i];

    public void Layout(string text, LoadedFont font, float size, float maxWidth, bool wrap)
    {
        LineCount = 0;
        WidestLine = 0;
        var lineStart = 0;
        var width = 0f;
        var lastSpace = -1;
        var widthAtSpace = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                Add(lineStart, i, width);
                lineStart = i + 1;
                width = 0;
                lastSpace = -1;
                continue;
            }

            if (c == '\r')
            {
                continue;
            }

            var adv = font.Advance(c, size);
            if (wrap && width + adv > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace > lineStart)
                {
                    Add(lineStart, lastSpace, widthAtSpace);
                    lineStart = lastSpace + 1;
                    width = Measure(text, lineStart, i, font, size);
                }
                else
                {
                    // One word wider than the rect: break it where it overflows.
                    Add(lineStart, i, width);
                    lineStart = i;
                    width = 0;
                }

                lastSpace = -1;
            }

            if (c == ' ')
            {
                lastSpace = i;
                widthAtSpace = width;
            }

            width += adv;
        }

        Add(lineStart, text.Length, width);
    }

    private static float Measure(string text, int start, int end, LoadedFont font, float size)
    {
        var w = 0f;
        for (var i = start; i < end; i++)
        {
            w += font.Advance(text[i], size);
        }

        return w;
    }

    private void Add(int start, int end, float width)
    {
        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        _lines[LineCount++] = new Line(start, end, width);
        WidestLine = MathF.Max(WidestLine, width);
    }

    /// <summary>Characters [Start, End) of the text, and their drawn width in pixels.</summary>
    internal readonly record struct Line(int Start, int End, float Width);
}
