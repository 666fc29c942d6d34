using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// A sprite (or, without one, a plain rectangle of <see cref="Graphic.Color"/>) drawn over the
/// element's rect. A filled image draws only part of itself: progress bars and timers.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _cornerRadius;

    /// <summary>The picture; null draws a plain coloured rectangle.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Simple (default), sliced or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>For <see cref="ImageType.Filled"/>: which way the fill grows; default horizontal.</summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>For <see cref="ImageType.Filled"/>: the drawn fraction, 0 to 1; default 1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>0 grows from the left or bottom edge (default), 1 from the right or top.</summary>
    public int FillOrigin { get; set; }

    /// <summary>For a radial fill: clockwise from the top (default) or counter-clockwise.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Rounds the corners of a plain (sprite-less) image, canvas units; 0 (default) for square corners.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = MathF.Max(0f, value);
    }

    /// <summary>Keep the sprite's aspect ratio inside the rect (centred) instead of stretching it; default false.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>
    /// Where the picture goes, canvas units from the canvas's bottom-left: the element's rect, or
    /// the largest centred rect of the sprite's shape when <see cref="PreserveAspect"/> is on and the
    /// sprite's size is known.
    /// </summary>
    public Rect GetDrawRect()
    {
        var r = RectTransform.GetWorldRect();
        if (!PreserveAspect || Sprite is not { } s || s.PixelSize.X <= 0 || s.PixelSize.Y <= 0 || r.Width <= 0 || r.Height <= 0)
        {
            return r;
        }

        var aspect = s.PixelSize.X / s.PixelSize.Y;
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }

        return new Rect(r.X + ((r.Width - w) * 0.5f), r.Y + ((r.Height - h) * 0.5f), w, h);
    }

    /// <summary>
    /// The drawn part of a horizontally or vertically filled image as fractions of the draw rect
    /// (0..1 each way, y up); the whole (0, 0, 1, 1) for other types and for radial fills.
    /// </summary>
    public Rect FillFraction
    {
        get
        {
            if (Type != ImageType.Filled)
            {
                return new Rect(0, 0, 1, 1);
            }

            var f = _fillAmount;
            return FillMethod switch
            {
                FillMethod.Horizontal => FillOrigin == 0 ? new Rect(0, 0, f, 1) : new Rect(1 - f, 0, f, 1),
                FillMethod.Vertical => FillOrigin == 0 ? new Rect(0, 0, 1, f) : new Rect(0, 1 - f, 1, f),
                _ => new Rect(0, 0, 1, 1),
            };
        }
    }

    /// <summary>The drawn part of <see cref="GetDrawRect"/> in canvas units (see <see cref="FillFraction"/>).</summary>
    public Rect GetFilledRect()
    {
        var r = GetDrawRect();
        var f = FillFraction;
        return new Rect(r.X + (r.Width * f.X), r.Y + (r.Height * f.Y), r.Width * f.Width, r.Height * f.Height);
    }

    /// <summary>Sets the colour keeping everything else; a small convenience for fades.</summary>
    public void SetAlpha(float alpha) => Color = Color.WithAlpha(alpha);
}
