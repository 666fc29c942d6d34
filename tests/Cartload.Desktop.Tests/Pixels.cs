using System.Numerics;
using Raylib_cs;

namespace Cartload.Desktop.Tests;

/// <summary>A captured frame or a loaded screenshot, with the few questions the tests ask of it.</summary>
public sealed class Pixels
{
    private readonly Color[] _data;

    private Pixels(int width, int height, Color[] data)
    {
        Width = width;
        Height = height;
        _data = data;
    }

    public int Width { get; }

    public int Height { get; }

    public static Pixels FromScreen()
    {
        var (w, h, p) = Screenshots.Capture();
        return new Pixels(w, h, p);
    }

    public static unsafe Pixels FromFile(string path)
    {
        var image = Raylib.LoadImage(path);
        Assert.True(Raylib.IsImageValid(image), $"{path} is not a readable picture");
        try
        {
            var colors = Raylib.LoadImageColors(image);
            var data = new ReadOnlySpan<Color>(colors, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colors);
            return new Pixels(image.Width, image.Height, data);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public Color At(int x, int y) => _data[(Math.Clamp(y, 0, Height - 1) * Width) + Math.Clamp(x, 0, Width - 1)];

    public Color At(Vector2 p) => At((int)p.X, (int)p.Y);

    /// <summary>Average colour over a rectangle of pixels (x, y from the top-left).</summary>
    public Vector3 Mean(int x, int y, int w, int h)
    {
        var sum = Vector3.Zero;
        var n = 0;
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                var c = At(i, j);
                sum += new Vector3(c.R, c.G, c.B);
                n++;
            }
        }

        return sum / Math.Max(1, n);
    }

    /// <summary>How many different colours appear (a blank or one-colour frame has one).</summary>
    public int DistinctColors()
    {
        var set = new HashSet<int>();
        foreach (var c in _data)
        {
            set.Add((c.R << 16) | (c.G << 8) | c.B);
        }

        return set.Count;
    }

    /// <summary>Share of pixels in a rectangle that satisfy <paramref name="test"/>.</summary>
    public double Share(int x, int y, int w, int h, Func<Color, bool> test)
    {
        var hit = 0;
        for (var j = y; j < y + h; j++)
        {
            for (var i = x; i < x + w; i++)
            {
                if (test(At(i, j)))
                {
                    hit++;
                }
            }
        }

        return (double)hit / Math.Max(1, w * h);
    }

    public static bool IsRed(Color c) => c.R > 150 && c.G < 90 && c.B < 90;
}
