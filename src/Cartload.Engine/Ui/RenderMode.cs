namespace Cartload.Engine.Ui;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over the whole window, after the 3D scene, scaled from the reference resolution.</summary>
    ScreenSpace,

    /// <summary>A flat panel in the 3D scene placed by the canvas object's transform (labels above objects).</summary>
    WorldSpace,
}
