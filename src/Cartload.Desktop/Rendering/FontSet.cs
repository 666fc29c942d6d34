using Cartload.Engine.Core;
using Raylib_cs;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// The shipped font at a few atlas sizes, regular and bold, with a table from character to glyph so
/// that measuring and drawing never search. Text picks the atlas nearest above its drawn size and
/// scales it down with filtering, which keeps edges smooth at every size.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RegularFile = "fonts/Quicksand-Regular.ttf";
    public const string BoldFile = "fonts/Quicksand-Bold.ttf";

    private static readonly int[] AtlasSizes = [24, 48, 96];
    private static readonly int[] Extras = ['\u2013', '\u2014', '\u2018', '\u2019', '\u201C', '\u201D', '\u2022', '\u2026', '\u20AC', '\u2190', '\u2192', '\u2605', '\u2713', '\u00D7'];

    private readonly int[] _codepoints = Codepoints();
    private readonly LoadedFont?[] _regular = new LoadedFont?[AtlasSizes.Length];
    private readonly LoadedFont?[] _bold = new LoadedFont?[AtlasSizes.Length];
    private readonly HashSet<string> _warned = [];

    /// <summary>False when the shipped font could not be read and raylib's built-in font stands in.</summary>
    public bool IsShippedFont => !Atlas(bold: false, 0).IsFallback;

    /// <summary>The atlas to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    public LoadedFont Pick(float pixelSize, bool bold)
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (AtlasSizes[i] >= pixelSize * 0.95f)
            {
                return Atlas(bold, i);
            }
        }

        return Atlas(bold, AtlasSizes.Length - 1);
    }

    /// <summary>Makes the first atlas not made yet, if any; returns false when all are made.</summary>
    public bool MakeNext()
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            foreach (var bold in (ReadOnlySpan<bool>)[true, false])
            {
                if ((bold ? _bold : _regular)[i] is null)
                {
                    Atlas(bold, i);
                    return true;
                }
            }
        }

        return false;
    }

    public void Dispose()
    {
        foreach (var f in _regular.Concat(_bold))
        {
            if (f is { IsFallback: false })
            {
                Raylib.UnloadFont(f.Font);
            }
        }
    }

    // Each atlas is made when text first needs it: the start screens use the bold ones only, and
    // every atlas made with its mipmaps costs the first frame a few milliseconds.
    private LoadedFont Atlas(bool bold, int index)
    {
        var set = bold ? _bold : _regular;
        if (set[index] is { } made)
        {
            return made;
        }

        var file = bold ? BoldFile : RegularFile;
        var font = Load(file, AtlasSizes[index], _codepoints, out var fallback);
        if (fallback && !_warned.Contains(file))
        {
            Log.Warning($"Font '{file}' could not be loaded from {ArtFolder.Root}; using the built-in font.");
            _warned.Add(file);
        }

        return set[index] = new LoadedFont(font, fallback);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        list.AddRange(Extras);
        return [.. list];
    }

    private static Font Load(string file, int size, int[] codepoints, out bool fallback)
    {
        var path = ArtFolder.Resolve(file);
        var font = path is null ? default : Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        fallback = path is null || !Raylib.IsFontValid(font);
        if (fallback)
        {
            return Raylib.GetFontDefault();
        }

        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
