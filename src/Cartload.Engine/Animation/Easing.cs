namespace Cartload.Engine.Animation;

/// <summary>How a track moves between two keyframes.</summary>
public enum Easing
{
    Linear = 0,

    /// <summary>Slow start and end (smoothstep).</summary>
    EaseInOut = 1,

    /// <summary>Fast start, slow end.</summary>
    EaseOut = 2,
}
