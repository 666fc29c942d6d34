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

    private readonly LoadedFont[] _regular;
    private readonly LoadedFont[] _bold;

    public FontSet()
    {
        var codepoints = Codepoints();
        _regular = LoadAll(RegularFile, codepoints);
        _bold = LoadAll(BoldFile, codepoints);
    }

    /// <summary>False when the shipped font could not be read and raylib's built-in font stands in.</summary>
    public bool IsShippedFont => !_regular[0].IsFallback;

    /// <summary>The atlas to draw <paramref name="pixelSize"/>-pixel text with.</summary>
    public LoadedFont Pick(float pixelSize, bool bold)
    {
        var set = bold ? _bold : _regular;
        for (var i = 0; i < set.Length; i++)
        {
            if (set[i].Font.BaseSize >= pixelSize * 0.95f)
            {
                return set[i];
            }
        }

        return set[^1];
    }

    public void Dispose()
    {
        foreach (var f in _regular.Concat(_bold))
        {
            if (!f.IsFallback)
            {
                Raylib.UnloadFont(f.Font);
            }
        }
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

    private static LoadedFont[] LoadAll(string file, int[] codepoints)
    {
        var path = ArtFolder.Resolve(file);
        var fonts = new LoadedFont[AtlasSizes.Length];
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            var font = path is null ? default : Raylib.LoadFontEx(path, AtlasSizes[i], codepoints, codepoints.Length);
            var fallback = path is null || !Raylib.IsFontValid(font);
            if (fallback)
            {
                if (i == 0)
                {
                    Log.Warning($"Font '{file}' could not be loaded from {ArtFolder.Root}; using the built-in font.");
                }

                font = Raylib.GetFontDefault();
            }
            else
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            }

            fonts[i] = new LoadedFont(font, fallback);
        }

        return fonts;
    }
}
