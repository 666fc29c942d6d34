using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// Something drawn on a canvas inside its object's <see cref="RectTransform"/>. The renderer draws
/// <see cref="EffectiveColor"/>: the graphic's colour times the tint a button or toggle gives it,
/// with the alpha of every canvas group above.
/// </summary>
public abstract class Graphic : Behaviour
{
    [NonSerialized] private RectTransform? _rect;
    [NonSerialized] internal ITintSource? TintSource;

    /// <summary>Base colour; default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the graphic catches the pointer (and hides what is below it from the pointer); default true.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The multiplier set by the selectable that targets this graphic (pressed, disabled); white otherwise.</summary>
    public Color Tint => TintSource?.CurrentTint ?? Color.White;

    /// <summary>The element's rect; added to the object when it has none.</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (_rect is null || !_rect.IsAlive)
            {
                _rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
            }

            return _rect;
        }
    }

    /// <summary>The canvas the graphic is drawn on, or null outside any canvas.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Colour alpha x tint alpha x the alpha of every running canvas group on this object and above.</summary>
    public float EffectiveAlpha => Color.A * Tint.A * CanvasGroup.AlphaAt(GameObject);

    /// <summary>What to draw: colour x tint, with <see cref="EffectiveAlpha"/> as alpha.</summary>
    public Color EffectiveColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * CanvasGroup.AlphaAt(GameObject) };
        }
    }

    /// <summary>
    /// Whether a point in canvas units lies on the graphic. The rect by default; a subclass may
    /// refine it (only the filled part of a bar, say).
    /// </summary>
    public virtual bool Raycast(Vector2 canvasPoint) => RectTransform.GetWorldRect().Contains(canvasPoint);

    /// <summary>
    /// The clipping rect in canvas units from the nearest running <see cref="RectMask"/> on or above
    /// this graphic (several masks intersect); false when nothing clips it.
    /// </summary>
    public bool TryGetClipRect(out Rect clip) => RectMask.TryGetClip(GameObject, out clip);
}
