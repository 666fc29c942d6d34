using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Raylib_cs;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// Pictures from the art folder, loaded on first use and kept until the window closes. A file that
/// is missing or unreadable is reported once and drawn as a plain rectangle from then on.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);

    /// <summary>The texture for an art-folder path, or null when there is none to draw.</summary>
    public Texture2D? Get(string path)
    {
        if (_byPath.TryGetValue(path, out var cached))
        {
            return cached;
        }

        var loaded = Load(path);
        _byPath[path] = loaded;
        return loaded;
    }

    /// <summary>The sprite's texture; fills in its pixel size the first time.</summary>
    public Texture2D? Get(Sprite sprite)
    {
        if (sprite.RendererData is Texture2D t)
        {
            return t;
        }

        var loaded = Get(sprite.Path);
        if (loaded is { } tex)
        {
            sprite.RendererData = tex;
            if (sprite.PixelSize == Vector2.Zero)
            {
                sprite.PixelSize = sprite.Region is { } r ? new Vector2(r.Width, r.Height) : new Vector2(tex.Width, tex.Height);
            }
        }

        return loaded;
    }

    public void Dispose()
    {
        foreach (var t in _byPath.Values)
        {
            if (t is { } tex)
            {
                Raylib.UnloadTexture(tex);
            }
        }

        _byPath.Clear();
    }

    private static Texture2D? Load(string path)
    {
        var full = ArtFolder.Resolve(path);
        if (full is null || !File.Exists(full))
        {
            Log.Warning($"Picture '{path}' is not in the art folder; drawing a plain rectangle.");
            return null;
        }

        var image = Raylib.LoadImage(full);
        if (!Raylib.IsImageValid(image))
        {
            Log.Warning($"Picture '{path}' could not be read; drawing a plain rectangle.");
            return null;
        }

        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }
}
