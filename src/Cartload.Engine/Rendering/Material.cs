using Cartload.Engine.Core;

namespace Cartload.Engine.Rendering;

/// <summary>
/// How a surface looks. A plain object: renderers that point at the same material share it (copies
/// of a template share it too), so changing its colour changes them all, and renderers with the same
/// mesh and material can be drawn together in one instanced draw.
/// </summary>
public sealed class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }

    /// <summary>Multiplied with the vertex colours and the texture; default white.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>An image under the game's art folder (for example "textures/wood.png"), or null for none.</summary>
    public string? Texture { get; set; }

    /// <summary>Drawn at full colour, ignoring lights and fog; default false.</summary>
    public bool Unlit { get; set; }

    /// <summary>Light the surface gives off on its own, added after lighting; default black (none).</summary>
    public Color Emission { get; set; } = Color.Black;

    public override string ToString() => Name;
}
