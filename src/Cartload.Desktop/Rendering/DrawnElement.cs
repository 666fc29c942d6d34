using Cartload.Engine.Ui;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// One text or picture as a screen-space canvas drew it, in window pixels (X and Y the top-left,
/// y down). A text's rect is its laid-out lines, not the box it sits in; a picture's is where its
/// sprite landed. <see cref="Clip"/> is the scissor it was drawn under, if any.
/// </summary>
public readonly record struct DrawnElement(Graphic Graphic, Rect Rect, float FontPixels, Rect? Clip)
{
    public bool IsText => Graphic is Text;
}
