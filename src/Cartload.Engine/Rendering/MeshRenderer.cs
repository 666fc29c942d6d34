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

    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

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
    }
}
