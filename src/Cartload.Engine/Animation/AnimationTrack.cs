using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Ui;

namespace Cartload.Engine.Animation;

/// <summary>
/// Keyframes for one property of one object. Before the first key the track holds the first
/// value, after the last key the last value.
/// </summary>
[Serializable]
public sealed class AnimationTrack
{
    /// <summary>The object driven; null drives the animator's own object.</summary>
    public GameObject? Target;

    public AnimatedProperty Property;

    public Easing Easing = Easing.Linear;

    /// <summary>Keys in time order.</summary>
    public List<Keyframe> Keys = [];

    /// <summary>Time of the last key, seconds; 0 for an empty track.</summary>
    public float Length => Keys.Count == 0 ? 0f : Keys[^1].Time;

    public Vector4 Sample(float time)
    {
        if (Keys.Count == 0)
        {
            return Vector4.Zero;
        }

        if (time <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (var i = 1; i < Keys.Count; i++)
        {
            var b = Keys[i];
            if (time < b.Time)
            {
                var a = Keys[i - 1];
                var span = b.Time - a.Time;
                var t = span <= 0f ? 1f : (time - a.Time) / span;
                return Vector4.Lerp(a.Value, b.Value, Ease(t));
            }
        }

        return Keys[^1].Value;
    }

    /// <summary>Writes the value at <paramref name="time"/> into the target; a missing target or component is skipped.</summary>
    public void Apply(GameObject self, float time)
    {
        ArgumentNullException.ThrowIfNull(self);
        if (Keys.Count == 0)
        {
            return;
        }

        var go = Target is null ? self : Target;
        if (!go)
        {
            return;
        }

        var v = Sample(time);
        switch (Property)
        {
            case AnimatedProperty.LocalPosition:
                go.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.AnchoredPosition:
                if (go.GetComponent<RectTransform>() is { } rt)
                {
                    rt.AnchoredPosition = new Vector2(v.X, v.Y);
                }

                break;
            case AnimatedProperty.LocalScale:
                go.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Alpha:
                if (go.GetComponent<CanvasGroup>() is { } group)
                {
                    group.Alpha = v.X;
                }
                else if (go.GetComponent<Graphic>() is { } g)
                {
                    g.Color = g.Color.WithAlpha(v.X);
                }

                break;
            case AnimatedProperty.Color:
                if (go.GetComponent<Graphic>() is { } graphic)
                {
                    graphic.Color = new Color(v.X, v.Y, v.Z, v.W);
                }

                break;
        }
    }

    private float Ease(float t) => Easing switch
    {
        Easing.EaseInOut => t * t * (3f - (2f * t)),
        Easing.EaseOut => 1f - ((1f - t) * (1f - t)),
        _ => t,
    };
}
