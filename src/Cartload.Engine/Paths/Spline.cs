using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Paths;

/// <summary>
/// An ordered list of nodes joined by cubic curves, in this object's local space: the piece from
/// node i to node i + 1 runs from i's position towards i's handle end and arrives at i + 1 from the
/// mirror of i + 1's handle end. A <see cref="SplineMeshTiling"/> on the same object bends a mesh
/// along it. Switching the spline off (<see cref="Behaviour.Enabled"/>) keeps its nodes but stops
/// the tiling from following later edits.
/// </summary>
public sealed class Spline : Behaviour
{
    private List<SplineNode> _nodes = [];

    [NonSerialized] private int _version;

    /// <summary>The nodes in order. Edit them through <see cref="AddNode"/> and the nodes' own setters.</summary>
    public IReadOnlyList<SplineNode> Nodes
    {
        get
        {
            Adopt();
            return _nodes;
        }
    }

    public int Count => _nodes.Count;

    /// <summary>Bumped by every change to a node or the list; the tiling rebuilds when it moves.</summary>
    public int Version => _version;

    public void AddNode(SplineNode node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Adopt();
        node.Owner = this;
        _nodes.Add(node);
        MarkChanged();
    }

    public void AddNode(Vector3 position, Vector3 direction) => AddNode(new SplineNode(position, direction));

    /// <summary>Replaces every node (templates are authored this way).</summary>
    public void SetNodes(IEnumerable<SplineNode> nodes)
    {
        ArgumentNullException.ThrowIfNull(nodes);
        _nodes = [];
        foreach (var n in nodes)
        {
            AddNode(n);
        }
    }

    /// <summary>The curve from node <paramref name="index"/> to the next one.</summary>
    public SplineCurve Curve(int index)
    {
        var a = _nodes[index];
        var b = _nodes[index + 1];
        return new SplineCurve(a.Position, a.Direction, (2f * b.Position) - b.Direction, b.Position);
    }

    internal void MarkChanged() => _version++;

    // A copied spline holds copied nodes whose owner field was not copied.
    private void Adopt()
    {
        if (_nodes.Count > 0 && _nodes[0].Owner != this)
        {
            foreach (var n in _nodes)
            {
                n.Owner = this;
            }
        }
    }
}
