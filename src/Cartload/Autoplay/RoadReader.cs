using CartGame;
using Cartload.Engine.Core;

namespace Cartload.Autoplay;

/// <summary>
/// Reads the laid road the way a careful player reads it by eye: where along x there is a tile
/// that is not the plain one (ramps, bumps, pads, blocks), and where the road bends up or down
/// sharply (crests, dips, steep climbs).
/// </summary>
public sealed class RoadReader
{
    /// <summary>A change of slope per metre above this counts as a crest or dip.</summary>
    public const float SLOPE_CHANGE = 0.08f;

    /// <summary>A slope steeper than this counts as a ramp.</summary>
    public const float STEEP = 0.3f;

    private readonly List<float> _hazards = [];

    /// <summary>The x positions to ease off at, in increasing order.</summary>
    public IReadOnlyList<float> Hazards => _hazards;

    /// <summary>Reads every road builder in the loaded scenes.</summary>
    public void Read()
    {
        _hazards.Clear();
        foreach (var road in GameObject.FindObjectsOfType<CreatorPhysicsRoad>())
        {
            ReadTiles(road);
            var path = road.GetComponent<RoadPath>();
            if (path is not null && path.HasPath)
            {
                ReadSlopes(path);
            }
        }

        _hazards.Sort();
    }

    /// <summary>Whether a hazard lies between <paramref name="fromX"/> and <paramref name="toX"/>.</summary>
    public bool AnyBetween(float fromX, float toX)
    {
        // The list is short (tens of entries); a binary search finds the first at or past fromX.
        var lo = 0;
        var hi = _hazards.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_hazards[mid] < fromX)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo < _hazards.Count && _hazards[lo] <= toX;
    }

    private void ReadTiles(CreatorPhysicsRoad road)
    {
        var plain = road.title ? road.title!.Name : null;
        var finish = road.titleFinish ? road.titleFinish!.Name : null;
        var finishV2 = road.titleFinishV2 ? road.titleFinishV2!.Name : null;
        foreach (var entry in road.Titles)
        {
            if (!entry)
            {
                continue;
            }

            var name = entry!.Name;
            if (name != plain && name != finish && name != finishV2)
            {
                _hazards.Add(entry.Transform.Position.X);
            }
        }
    }

    private void ReadSlopes(RoadPath path)
    {
        var length = path.Length;
        const float step = 1f;
        var previous = path.GetPointAtDistance(0f);
        var lastSlope = 0f;
        for (var d = step; d < length; d += step)
        {
            var point = path.GetPointAtDistance(d);
            var run = point.X - previous.X;
            var slope = MathF.Abs(run) > 1e-4f ? (point.Y - previous.Y) / run : 0f;
            if (MathF.Abs(slope - lastSlope) > SLOPE_CHANGE * step || MathF.Abs(slope) > STEEP)
            {
                _hazards.Add(point.X);
            }

            lastSlope = slope;
            previous = point;
        }
    }
}
