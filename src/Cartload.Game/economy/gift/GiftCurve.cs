using System.Numerics;

namespace Varnholt;

/// <summary>A curve over 0 to 1 through points (time, value), straight between them; with no points, value = time.</summary>
[Serializable]
public sealed class GiftCurve
{
    public Vector2[] _keys = [];

    public static GiftCurve Linear => new();

    public float Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0)
        {
            return t;
        }

        if (t <= keys[0].X)
        {
            return keys[0].Y;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].X)
            {
                var a = keys[i - 1];
                var b = keys[i];
                var span = b.X - a.X;
                return span <= 0f ? b.Y : a.Y + ((b.Y - a.Y) * ((t - a.X) / span));
            }
        }

        return keys[^1].Y;
    }
}
