using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace Modules.Store;

/// <summary>
/// A skin's paint for the cart: one material for the tank walls and one for the cab, built once
/// per skin and shared by every cart that wears it.
/// </summary>
public sealed class SkinPaint
{
    public SkinPaint(string name, Color body, Color cab)
    {
        Body = new Material(name + " body paint", body);
        Cab = new Material(name + " cab paint", cab);
    }

    public Material Body { get; }

    public Material Cab { get; }
}
