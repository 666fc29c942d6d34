namespace Cartload.Engine.Ui;

/// <summary>Which way a filled image grows with its fill amount.</summary>
public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A pie slice around the centre, starting at the top and turning clockwise (or counter-clockwise).</summary>
    Radial360,
}
