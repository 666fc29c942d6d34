using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Paths;
using Cartload.Engine.Rendering;

namespace CartGame;

/// <summary>
/// A second node layer, for a spline object that bends its own box along the road (a border or a
/// kerb): on its first frame it can reshape the tiling's cube into that box, then lays the nodes
/// along the nearest road path with a fixed offset, ending one unit past the last step. It stays
/// on; in development builds releasing R hides the spline's object.
/// </summary>
public sealed class SplineAuto : Behaviour
{
    public const string CLONE_CUBE = "cloneCube";

    public float stepsNodes = 2f;
    public Vector3 offsetNode;

    /// <summary>Half the size of the box: half-width x, the depth below the top y, half-length z.</summary>
    public Vector3 meshTitle = new(0.5f, 0.5f, 0.5f);
    public bool enableCreateMesh;

    /// <summary>Where an editor kept the generated mesh; not read by the game.</summary>
    public MeshRenderer? generatedMesh;

    /// <summary>Kept for the authored objects; not used by the game.</summary>
    public GameObject? objForSave;

    [NonSerialized] public Spline? spline;
    [NonSerialized] public RoadPath? path;

    protected override void Start()
    {
        path = GetComponentInParent<RoadPath>();
        spline = GetComponent<Spline>();
        if (enableCreateMesh)
        {
            CreateTitleMesh();
        }

        DisposalNodesEnd();
    }

    protected override void Update()
    {
        if (Application.IsDevelopmentBuild && Input.GetKeyUp(Key.R) && spline is not null)
        {
            spline.GameObject.SetActive(false);
        }
    }

    /// <summary>Gives the tiling a box made from its cube: top face at 0.5, sides at ±meshTitle.</summary>
    public void CreateTitleMesh()
    {
        if (GetComponent<SplineMeshTiling>() is not { mesh: { } source } tiling)
        {
            Log.Error($"'{Name}' has no mesh tiling with a mesh to shape.");
            return;
        }

        var vertices = new Vector3[source.VertexCount];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = source.Vertices[i];
            vertices[i] = new Vector3(
                Sign(v.X) * meshTitle.X,
                (Sign(v.Y) * meshTitle.Y) - (meshTitle.Y - 0.5f),
                Sign(v.Z) * meshTitle.Z);
        }

        var clone = new Mesh(CLONE_CUBE);
        clone.Set(vertices, (int[])source.Indices.Clone(), (Vector3[])source.Normals.Clone(), (Vector2[])source.Uvs.Clone(), source.Colors is null ? null : (Color[])source.Colors.Clone());
        tiling.mesh = clone;
    }

    /// <summary>Lays the nodes with the offset added to every path point, plus one node a unit past the last.</summary>
    public void DisposalNodesEnd()
    {
        if (spline is null || path is not { HasPath: true })
        {
            return;
        }

        var offset = offsetNode;
        var e = SplineLaying.LayUpTo(spline, path, stepsNodes, _ => offset, firstHandle: 0.3f, Name);
        if (float.IsNaN(e))
        {
            return;
        }

        var along = path.GetDirectionAtDistance(e);
        spline.AddNode(path.GetPointAtDistance(e) + along + offset, path.GetPointAtDistance(e + 0.01f) + along + offset);
    }

    private static float Sign(float value) => value > 0f ? 1f : -1f;
}
