using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;

namespace CartGame;

/// <summary>
/// Makes a random road path when the road object is created: waypoints along world x, flat for the
/// first four and the last two, rising and falling in between. The path lies in the x-y plane with
/// its normals turned up, so the road builder lays tiles the right way up.
/// </summary>
public sealed class GeneratePathExample : Behaviour
{
    // Flat waypoints at each end: the cart starts and finishes level.
    private const int FlatStart = 4;
    private const int FlatEnd = 2;

    public Transform? _path;
    public bool closedLoop;
    public int _distanceMin;
    public int _distanceMax;
    public int _countPointMin;
    public int _countPointMax;
    public float _maxHeight;
    public float _minHeight;

    [NonSerialized] public Transform[] waypoints = [];
    [NonSerialized] public int _distance;
    [NonSerialized] public int _countPoint;
    [NonSerialized] public float _lastHeight;

    protected override void Awake()
    {
        _distance = GameRandom.Range(_distanceMin, _distanceMax);
        _countPoint = GameRandom.Range(_countPointMin, _countPointMax);
        var spacing = (float)_distance / _countPoint;
        var parent = _path ? _path! : Transform;

        waypoints = new Transform[Math.Max(0, _countPoint)];
        var positions = new Vector3[waypoints.Length];
        for (var i = 0; i < waypoints.Length; i++)
        {
            var point = new GameObject("Path_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (i < FlatStart || i >= _countPoint - FlatEnd)
            {
                point.Transform.Position = new Vector3(spacing * i, 0f, 0f);
                _lastHeight = 0f;
            }
            else
            {
                var h = _lastHeight == 0f
                    ? GameRandom.Range(_minHeight, _maxHeight)
                    : MathF.Min(MathF.Max(_lastHeight - GameRandom.Range(_minHeight, _maxHeight), _minHeight), _maxHeight);
                _lastHeight = h;
                point.Transform.Position = new Vector3(spacing * i, h, 0f);
            }

            point.Transform.SetParent(parent, worldPositionStays: true);
            waypoints[i] = point.Transform;
            positions[i] = point.Transform.Position;
        }

        var road = GetComponent<RoadPath>();
        if (road is null)
        {
            Log.Error($"The road '{Name}' has no path component for its generated waypoints.");
            return;
        }

        if (positions.Length < 2)
        {
            Log.Error($"The road '{Name}' drew {positions.Length} waypoints; a path needs two or more.");
            return;
        }

        road.SetWaypoints(positions, closedLoop, PathSpace.XY, flipNormals: true);
    }
}
