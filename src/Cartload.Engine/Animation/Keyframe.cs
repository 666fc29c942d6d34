using System.Numerics;

namespace Cartload.Engine.Animation;

/// <summary>A value at a time, seconds from the start of its clip.</summary>
public readonly record struct Keyframe(float Time, Vector4 Value)
{
    public static Keyframe Of(float time, float x) => new(time, new Vector4(x, 0, 0, 0));

    public static Keyframe Of(float time, Vector2 v) => new(time, new Vector4(v, 0, 0));

    public static Keyframe Of(float time, Vector3 v) => new(time, new Vector4(v, 0));

    public static Keyframe Of(float time, Core.Color c) => new(time, new Vector4(c.R, c.G, c.B, c.A));
}
