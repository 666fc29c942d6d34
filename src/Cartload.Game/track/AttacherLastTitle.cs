using System.Globalization;
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;

namespace CartGame;

/// <summary>
/// A development aid on a decoration: Space places three copies of a cap template by the spline's
/// first and last nodes (and one at a fixed test point), to check how caps line up with the rails.
/// </summary>
public sealed class AttacherLastTitle : Behaviour
{
    /// <summary>Fewest nodes the placement reads (it looks at nodes 2 and 5).</summary>
    public const int MIN_NODES = 6;

    public GameObject? titileAttach;

    [NonSerialized] private RoadPath? _path;
    [NonSerialized] private Spline? _spline;

    /// <summary>The road path the decoration follows, found on the last placement.</summary>
    public RoadPath? Path => _path;

    protected override void Update()
    {
        if (Application.IsDevelopmentBuild && Input.GetKeyDown(Key.Space))
        {
            AttachCaps();
        }
    }

    /// <summary>Places the three copies; the spline must have at least six nodes.</summary>
    public void AttachCaps()
    {
        _spline = GetComponent<Spline>();
        _path = GetComponentInParent<RoadPath>();
        if (_spline is null || _spline.Count < MIN_NODES || !titileAttach)
        {
            Log.Error($"'{Name}' needs a spline of {MIN_NODES} nodes or more and a template to attach.");
            return;
        }

        var nodes = _spline.Nodes;
        var along = Vector3.Normalize(nodes[5].Position - nodes[2].Position);
        Log.Error(string.Create(CultureInfo.InvariantCulture, $"({along.X:F2}, {along.Y:F2}, {along.Z:F2})"));
        var rotationA = MathUtil.FromEulerDegrees(along) * MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var back = nodes[^2].Position - nodes[^1].Position;
        var rotationB = MathUtil.FromEulerDegrees(back) * MathUtil.FromEulerDegrees(0f, -90f, 0f);

        var parent = Transform.Parent;
        Instantiate(titileAttach!, nodes[0].Position, rotationA, parent);
        Instantiate(titileAttach!, nodes[^1].Position, rotationB, parent);
        Instantiate(titileAttach!, new Vector3(0f, 3f, 0f), rotationA, parent);
        Log.Error("Rotate");
    }
}
