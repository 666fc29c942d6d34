using Cartload.Engine.Core;
using Raylib_cs;

namespace Cartload.Desktop;

/// <summary>
/// Saves what has been drawn this frame. Read from the back buffer before it is shown, through
/// LoadImageFromScreen and ExportImage: raylib's own screenshot call ignores folders.
/// </summary>
public static class Screenshots
{
    /// <summary>Writes NAME.png into <paramref name="directory"/> (created if missing); returns the path, or null on failure.</summary>
    public static string? Save(string directory, string name)
    {
        Directory.CreateDirectory(directory);
        var path = Path.Combine(directory, name + ".png");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                Log.Warning($"The screenshot '{path}' could not be written.");
                return null;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        return path;
    }

    /// <summary>The drawn frame as colours, row by row from the top-left (for tests and checks).</summary>
    public static unsafe (int Width, int Height, Raylib_cs.Color[] Pixels) Capture()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var colors = Raylib.LoadImageColors(image);
            try
            {
                var pixels = new Raylib_cs.Color[image.Width * image.Height];
                new ReadOnlySpan<Raylib_cs.Color>(colors, pixels.Length).CopyTo(pixels);
                return (image.Width, image.Height, pixels);
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
