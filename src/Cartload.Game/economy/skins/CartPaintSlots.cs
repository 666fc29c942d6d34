using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Modules.Store;

/// <summary>The renderers of a cart that take a skin's paint: the tank walls and the cab shell, with the cart's own paints.</summary>
public class CartPaintSlots : Behaviour
{
    public MeshRenderer?[] _body = [];
    public MeshRenderer?[] _cab = [];
    public Material? _defaultBody;
    public Material? _defaultCab;

    /// <summary>Puts the paint on, or the cart's own colours back when there is none.</summary>
    public void Apply(SkinPaint? paint)
    {
        Paint(_body, paint?.Body ?? _defaultBody);
        Paint(_cab, paint?.Cab ?? _defaultCab);
    }

    private static void Paint(MeshRenderer?[] renderers, Material? material)
    {
        if (material is null)
        {
            return;
        }

        foreach (var r in renderers)
        {
            if (r)
            {
                r!.Material = material;
            }
        }
    }
}
