namespace Cartload.Content.Screens;

/// <summary>The window shapes a screen may lay out for (see <see cref="ShapeLayout"/>).</summary>
public enum WindowShape
{
    /// <summary>As built: a window near square, or any the other shapes do not claim.</summary>
    Built,

    /// <summary>A wide canvas: a landscape window.</summary>
    Wide,

    /// <summary>A tall canvas: a portrait window.</summary>
    Tall,
}
