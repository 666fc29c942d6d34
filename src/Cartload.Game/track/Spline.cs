using System.Numerics;
using Cartload.Engine.Core;

namespace CartGame;

/// <summary>
/// The ordered nodes a decoration bends its repeated mesh along. Only the node list lives here;
/// the decorations lay the nodes along the road's path and the renderer bends the mesh.
/// </summary>
public sealed class Spline : Behaviour
{
    public List<SplineNode> nodes = [];

    public int Count => nodes.Count;

    public void AddNode(Vector3 position, Vector3 direction) => nodes.Add(new SplineNode(position, direction));
}
