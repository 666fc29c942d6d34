using System.Collections;
using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;
using Cartload.Engine.Routines;

namespace CartGame;

/// <summary>
/// Makes the texture of a bent decoration run on from one repeated piece to the next instead of
/// starting again in each: a second after it starts, the v coordinates of every group of twelve
/// are carried on from the group before and scaled by the offset.
/// </summary>
public sealed class ReversTiling : Behaviour
{
    /// <summary>Vertices in one repeated piece of the decorations' meshes.</summary>
    public const int GROUP = 12;

    public float _offset;

    /// <summary>The mesh worked on; found on this object or below it when unset.</summary>
    [NonSerialized] public Mesh? _mesh;

    public float SetOffset
    {
        get => _offset;
        set => _offset = value;
    }

    protected override void Start() => RunDelayDoReversOffsetTiling();

    public void RunDelayDoReversOffsetTiling() => StartCoroutine(DelayDoReversOffsetTiling());

    public void DoReversOffsetTiling()
    {
        _mesh ??= GetComponent<MeshRenderer>()?.Mesh ?? FirstMeshBelow();
        if (_mesh is null)
        {
            Log.Error("MESH IS EMPTY");
            return;
        }

        if (_offset == 0f)
        {
            _offset = 0.01f;
        }

        var uvs = (Vector2[])_mesh.Uvs.Clone();
        if (uvs.Length % GROUP != 0)
        {
            Log.Error($"The mesh '{_mesh.Name}' has {uvs.Length} texture coordinates, not whole groups of {GROUP}; its coordinates are left as they were.");
            return;
        }

        CarryOn(uvs, _offset);
        uvs.CopyTo(_mesh.Uvs, 0);
        _mesh.MarkChanged();
        Enabled = false;
    }

    /// <summary>Each group takes its first entry's u, and v carried on from the groups before, scaled by the offset.</summary>
    internal static void CarryOn(Vector2[] uvs, float offset)
    {
        var carry = 0f;
        for (var g = 0; g + GROUP <= uvs.Length; g += GROUP)
        {
            var u = uvs[g].X;
            for (var k = 0; k < GROUP; k++)
            {
                uvs[g + k] = new Vector2(u, (carry + uvs[g + k].Y) * offset);
            }

            carry = uvs[g].Y / offset;
        }
    }

    private IEnumerator DelayDoReversOffsetTiling()
    {
        yield return new WaitForSeconds(1f);
        DoReversOffsetTiling();
    }

    private Mesh? FirstMeshBelow()
    {
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GameObject != GameObject && r.Mesh is not null)
            {
                return r.Mesh;
            }
        }

        return null;
    }
}
