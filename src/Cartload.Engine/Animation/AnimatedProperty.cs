namespace Cartload.Engine.Animation;

/// <summary>What an animation track drives on its target object. Values are read from the first three or four keyframe components.</summary>
public enum AnimatedProperty
{
    /// <summary>The transform's local position (x, y, z).</summary>
    LocalPosition = 0,

    /// <summary>The rect's anchored position on the canvas (x, y).</summary>
    AnchoredPosition = 1,

    /// <summary>The transform's local scale (x, y, z).</summary>
    LocalScale = 2,

    /// <summary>The canvas group's alpha, or the graphic's colour alpha when there is no group (x).</summary>
    Alpha = 3,

    /// <summary>The graphic's colour (r, g, b, a).</summary>
    Color = 4,
}
