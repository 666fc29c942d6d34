using Cartload.Engine.Core;

namespace Cartload.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material at its object's <see cref="Transform.LocalToWorld"/>. The mesh and
/// material are shared references; the window caches the uploaded mesh by reference and version.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly List<MeshRenderer> EnabledList = [];

    [NonSerialized] private int _slot = -1;
    private Mesh? _mesh;
    private Material? _material;

    static MeshRenderer()
    {
        Host.Resetting += () =>
        {
            foreach (var r in EnabledList)
            {
                r._slot = -1;
            }

            EnabledList.Clear();
        };
    }

    /// <summary>
    /// Renderers that are enabled on active objects in loaded scenes (templates never are), in no
    /// fixed order. The window walks this instead of every object of every scene.
    /// </summary>
    public static IReadOnlyList<MeshRenderer> Active => EnabledList;

    /// <summary>
    /// Counts changes to <see cref="Active"/> and to the meshes and materials of its renderers, so the
    /// window prepares for a new level's meshes once, not as each first comes into view.
    /// </summary>
    public static int Changes { get; private set; }

    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            if (!ReferenceEquals(_mesh, value))
            {
                _mesh = value;
                Changes++;
            }
        }
    }

    public Material? Material
    {
        get => _material;
        set
        {
            if (!ReferenceEquals(_material, value))
            {
                _material = value;
                Changes++;
            }
        }
    }

    /// <summary>
    /// A material this renderer may be given later (a pad once used, a pickup once collected); none by
    /// default. The window makes room for it with the others, so the swap costs nothing then.
    /// </summary>
    public Material? LaterMaterial { get; set; }

    /// <summary>Whether the mesh is drawn; default true. Unlike <see cref="Behaviour.Enabled"/>, costs nothing to flip.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether the mesh darkens what is behind it from the light; default true (used when shadows are drawn).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The mesh's box in world space.</summary>
    public Bounds WorldBounds => Mesh is null ? new Bounds(Transform.Position, Transform.Position) : Mesh.Bounds.Transformed(Transform.LocalToWorld);

    protected override void OnEnable()
    {
        if (_slot < 0)
        {
            _slot = EnabledList.Count;
            EnabledList.Add(this);
            Changes++;
        }
    }

    protected override void OnDisable()
    {
        if (_slot < 0)
        {
            return;
        }

        // Swap-remove keeps enabling and disabling free of searches.
        var last = EnabledList[^1];
        EnabledList[_slot] = last;
        last._slot = _slot;
        EnabledList.RemoveAt(EnabledList.Count - 1);
        _slot = -1;
        Changes++;
    }
}
