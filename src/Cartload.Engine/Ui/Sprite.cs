using System.Numerics;

namespace Cartload.Engine.Ui;

/// <summary>
/// A picture an image shows: the name of an image file in the game's art folder (relative path,
/// forward slashes, e.g. "ui/coin.png"), optionally a region of it and nine-slice borders. Sprites
/// are shared, never copied with the objects that show them. An image without a sprite is a plain
/// coloured rectangle.
/// </summary>
public sealed class Sprite
{
    public Sprite(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        Path = path;
    }

    /// <summary>Image file relative to the art folder.</summary>
    public string Path { get; }

    /// <summary>Part of the image file to show, pixels from its top-left; null for the whole image.</summary>
    public Rect? Region { get; init; }

    /// <summary>Nine-slice borders in image pixels: left, bottom, right, top; zero for none.</summary>
    public Vector4 Border { get; init; }

    /// <summary>
    /// Size of the picture in pixels when known (the renderer fills it in when it loads the file);
    /// used to keep the aspect ratio. Zero until known.
    /// </summary>
    public Vector2 PixelSize { get; set; }

    /// <summary>Whatever the renderer keeps for this picture (a loaded texture); the engine never reads it.</summary>
    public object? RendererData { get; set; }

    public bool HasBorder => Border != Vector4.Zero;

    public override string ToString() => Path;
}
