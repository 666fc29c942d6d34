using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace CartGame;

/// <summary>A check for texture artists: carries the v coordinates on from group to group at once, as <see cref="ReversTiling"/> does later.</summary>
public sealed class UVtestMain : Behaviour
{
    public Mesh? _mesh;
    public float _offset;

    protected override void Start() => ExecuteTest();

    public void ExecuteTest()
    {
        _mesh ??= GetComponent<MeshRenderer>()?.Mesh;
        if (_mesh is null)
        {
            return;
        }

        if (_offset == 0f)
        {
            _offset = 0.01f;
        }

        var uvs = (System.Numerics.Vector2[])_mesh.Uvs.Clone();
        if (uvs.Length % ReversTiling.GROUP != 0)
        {
            Log.Error($"The mesh '{_mesh.Name}' has {uvs.Length} texture coordinates, not whole groups of {ReversTiling.GROUP}; its coordinates are left as they were.");
            return;
        }

        ReversTiling.CarryOn(uvs, _offset);
        uvs.CopyTo(_mesh.Uvs, 0);
        _mesh.MarkChanged();
    }
}
