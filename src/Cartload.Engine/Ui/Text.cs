using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// A text label drawn in the element's rect by the renderer's font. On a world-space canvas it
/// serves as a label in the 3D scene. Lines break at '\n', and at word ends when
/// <see cref="WordWrap"/> is on.
/// </summary>
public sealed class Text : Graphic
{
    private float _fontSize = 36f;

    /// <summary>The text shown; default empty.</summary>
    public string Value { get; set; } = string.Empty;

    /// <summary>Height of a line in canvas units; default 36, at least 1.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(1f, value);
    }

    /// <summary>Where the text block sits in the rect; default middle centre.</summary>
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Break lines at word ends to fit the rect's width; default true.</summary>
    public bool WordWrap { get; set; } = true;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rect; default false.</summary>
    public bool AutoSize { get; set; }

    /// <summary>Smallest size <see cref="AutoSize"/> may use, canvas units; default 12.</summary>
    public float MinFontSize { get; set; } = 12f;

    /// <summary>Font file in the art folder; null for the game's default font.</summary>
    public string? Font { get; set; }

    /// <summary>Outline thickness in canvas units; 0 (default) for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Drop-shadow offset in canvas units (y up); zero (default) for none.</summary>
    public Vector2 ShadowOffset { get; set; }

    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.5f);

    public bool HasOutline => OutlineWidth > 0f;

    public bool HasShadow => ShadowOffset != Vector2.Zero;

    public override string ToString() => $"{Name}: \"{Value}\"";
}
