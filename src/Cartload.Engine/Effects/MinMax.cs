using Cartload.Engine.Core;

namespace Cartload.Engine.Effects;

/// <summary>A value drawn uniformly from [<paramref name="Min"/>, <paramref name="Max"/>] each time it is used.</summary>
public readonly record struct MinMax(float Min, float Max)
{
    public MinMax(float value)
        : this(value, value)
    {
    }

    public float Draw() => Max <= Min ? Min : FeelRandom.Range(Min, Max);
}
