using Cartload.Engine.Core;

namespace Cartload.Engine.Ui;

/// <summary>
/// Clips everything below its object to its rect, for drawing and for the pointer (a scroll view's
/// viewport carries one, so rows scrolled out of it can neither be seen nor pressed).
/// </summary>
public sealed class RectMask : Behaviour
{
    /// <summary>The intersection of the rects of every running mask on <paramref name="go"/> and above it.</summary>
    internal static bool TryGetClip(GameObject go, out Rect clip)
    {
        clip = default;
        var found = false;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask
                && mask.GetComponent<RectTransform>() is { } rt)
            {
                var r = rt.GetWorldRect();
                clip = found ? clip.Intersect(r) : r;
                found = true;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                break;
            }
        }

        return found;
    }
}
