using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;

namespace CartGame;

/// <summary>The node laying both decoration layers share: nodes every step along the road's path, each smoothed from its neighbours.</summary>
internal static class SplineLaying
{
    /// <summary>
    /// Reuses nodes 0 and 1 and appends one node per further step while the distance is within the
    /// path. Returns the distance of the last node laid, or NaN when the spline has too few nodes.
    /// </summary>
    public static float LayUpTo(Spline spline, RoadPath path, float step, Func<float, Vector3> offset, float firstHandle, string owner)
    {
        if (spline.Count < 2)
        {
            Log.Error($"The spline of '{owner}' needs at least two nodes to lay along the road; it keeps its own.");
            return float.NaN;
        }

        if (!(step > 0f))
        {
            Log.Error($"The node step of '{owner}' is {step}; it must be above 0. The spline keeps its nodes.");
            return float.NaN;
        }

        var first = spline.Nodes[0];
        first.Position = path.GetPointAtDistance(0f) + offset(0f);
        first.Direction = path.GetPointAtDistance(firstHandle) + offset(firstHandle);

        var second = spline.Nodes[1];
        var at = path.GetPointAtDistance(step) + offset(step);
        second.Position = at;
        second.Direction = at;
        Smooth(spline, second);

        var length = path.Length;
        var d = 2f * step;
        while (d <= length)
        {
            var p = path.GetPointAtDistance(d) + offset(d);
            var node = new SplineNode(p, p);
            spline.AddNode(node);
            Smooth(spline, node);
            d += step;
        }

        return d - step;
    }

    public static bool Lay(Spline spline, RoadPath path, float step, Func<float, Vector3> offset, float firstHandle, string owner) =>
        !float.IsNaN(LayUpTo(spline, path, step, offset, firstHandle, owner));

    public static void Smooth(Spline spline, SplineNode node)
    {
        var nodes = spline.Nodes;
        var i = IndexOf(nodes, node);
        var p = node.Position;
        var a = Vector3.Zero;
        var l = 0f;
        if (i > 0)
        {
            var q = nodes[i - 1].Position;
            l += Vector3.Distance(p, q);
            a += Normalized(p - q);
        }

        if (i >= 0 && i < nodes.Count - 1)
        {
            var r = nodes[i + 1].Position;
            l += Vector3.Distance(p, r);
            a -= Normalized(p - r);
        }

        node.Direction = p + (Normalized(a) * (l * 0.5f) * 0.3f);
    }

    private static int IndexOf(IReadOnlyList<SplineNode> nodes, SplineNode node)
    {
        for (var i = 0; i < nodes.Count; i++)
        {
            if (ReferenceEquals(nodes[i], node))
            {
                return i;
            }
        }

        return -1;
    }

    // A zero vector stays zero, as a node on top of its neighbour gets no handle.
    private static Vector3 Normalized(Vector3 v) => v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
}
