namespace Cartload.Content.Levels;

/// <summary>The look of a road's tiles; each catalogue keeps to one.</summary>
public enum RoadStyle
{
    /// <summary>Timber deck on green hills.</summary>
    Meadow,

    /// <summary>Red stone in a dry canyon.</summary>
    Canyon,
}
