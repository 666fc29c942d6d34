using System.Collections.Concurrent;
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;
using Raylib_cs;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// Pictures from the art folder, loaded on first use and kept until the window closes. A file that
/// is missing or unreadable is reported once and drawn as a plain rectangle from then on. Pictures
/// can be read ahead in the background (<see cref="ReadAhead"/>) and handed to the card a few a
/// frame (<see cref="UploadReadAhead"/>), so a screen opened later (the store's previews) finds them ready.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> _byPath = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Path, Raylib_cs.Image Image)> _read = new();
    private volatile bool _closed;

    /// <summary>Pictures on the card (or known to be missing) so far.</summary>
    public int Count => _byPath.Count;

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

    /// <summary>Reads every picture under the art folder on a background thread; decoding needs no card.</summary>
    public void ReadAhead()
    {
        var root = ArtFolder.Root;
        _ = Task.Run(() =>
        {
            if (!Directory.Exists(root))
            {
                return;
            }

            foreach (var file in Directory.EnumerateFiles(root, "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (_closed)
                {
                    return;
                }

                var image = Raylib.LoadImage(file);
                if (Raylib.IsImageValid(image))
                {
                    Raylib.ImageMipmaps(ref image);
                    _read.Enqueue((Path.GetRelativePath(root, file).Replace('\\', '/'), image));
                }
            }
        });
    }

    /// <summary>Hands up to <paramref name="count"/> pictures read ahead to the card (drawing thread only).</summary>
    public void UploadReadAhead(int count)
    {
        for (var i = 0; i < count && _read.TryDequeue(out var read); i++)
        {
            if (!_byPath.ContainsKey(read.Path))
            {
                _byPath[read.Path] = Upload(read.Image);
            }

            Raylib.UnloadImage(read.Image);
        }
    }

    public void Dispose()
    {
        _closed = true;
        while (_read.TryDequeue(out var read))
        {
            Raylib.UnloadImage(read.Image);
        }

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

        Raylib.ImageMipmaps(ref image);
        var tex = Upload(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    // The image comes with its mipmaps, made on the processor: the card's own mipmap pass costs a
    // software renderer about 40 ms the first time it runs, and a few ms a picture after that.
    private static Texture2D Upload(Raylib_cs.Image image)
    {
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }
}
