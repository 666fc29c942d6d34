using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;

namespace CartGame;

/// <summary>
/// Lays a decoration's spline nodes along the road's path on the decoration's first frame, then
/// lets the mesh tiling bend its rails along them and removes itself on the next frame. The
/// decoration must sit at the world origin without rotation: node coordinates are the path's world
/// coordinates.
/// </summary>
public sealed class SplinePointsAutoDispose : Behaviour
{
    public float stepsNodes = 2f;
    public float offsetNode;
    public bool instantinateChilds;
    public List<GameObject> childs = [];
    public bool instantinateReverseTiling;
    public float offsetReverseTiling;

    /// <summary>A request to lay the nodes again, for authoring only; the game never sets it.</summary>
    public bool _toUpdate;

    [NonSerialized] private Spline? _spline;
    [NonSerialized] private RoadPath? _path;
    [NonSerialized] private bool _didCreatePoints;
    [NonSerialized] private readonly List<Action> _callBackUpdate = [];
    [NonSerialized] private int _laidInFrame = -1;

    public bool DidCreatePoints => _didCreatePoints;

    protected override void Start()
    {
        _spline = GetComponent<Spline>();
        if (Transform.Parent is { } parent)
        {
            _path = parent.GameObject.GetComponent<RoadPath>();
        }

        if (_spline is not null && _path is { HasPath: true } && !_didCreatePoints && Transform.ChildCount == 0)
        {
            DisposalNodesEnd();
        }
    }

    protected override void Update()
    {
        // The first frame's update follows the first-frame callback at once; the removal waits a frame.
        if (Time.FrameCount == _laidInFrame)
        {
            return;
        }

        for (var i = _callBackUpdate.Count - 1; i >= 0; i--)
        {
            if (i < _callBackUpdate.Count)
            {
                _callBackUpdate[i]();
            }
        }
    }

    /// <summary>Lays the nodes, adds the children, switches the tiling on and plans the removal.</summary>
    public void DisposalNodesEnd()
    {
        if (_spline is null || _path is null)
        {
            return;
        }

        if (!SplineLaying.Lay(_spline, _path, stepsNodes, d => _path.GetNormalAtDistance(d) * offsetNode, firstHandle: 0.01f, Name))
        {
            return;
        }

        _spline.Enabled = false;
        _didCreatePoints = true;
        if (instantinateChilds)
        {
            foreach (var child in childs)
            {
                if (child)
                {
                    Instantiate(child, Vector3.Zero, Quaternion.Identity, Transform);
                }
            }

            instantinateChilds = false;
        }

        if (GetComponent<SplineMeshTiling>() is { } tiling)
        {
            tiling.Enabled = true;
            if (instantinateReverseTiling)
            {
                GameObject.AddComponent<ReversTiling>(r => r.SetOffset = offsetReverseTiling);
            }
        }

        _laidInFrame = Time.FrameCount;
        _callBackUpdate.Add(SelfDestroy);
    }

    /// <summary>Points a node's handle along the line from its previous to its next neighbour, 0.3 of half their distance long.</summary>
    public void SmoothNode(SplineNode node) => SplineLaying.Smooth(_spline ?? GetComponent<Spline>()!, node);

    /// <summary>Removes this component at once.</summary>
    public void SelfDestroy()
    {
        _callBackUpdate.Clear();
        DestroyImmediate(this);
    }
}
