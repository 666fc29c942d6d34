using System.Numerics;
using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace CartGame;

/// <summary>A check for texture artists: scales every v coordinate of the mesh by the offset.</summary>
public sealed class UVtest : Behaviour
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

        var uvs = _mesh.Uvs;
        for (var i = 0; i < uvs.Length; i++)
        {
            uvs[i] = new Vector2(uvs[i].X, uvs[i].Y * _offset);
        }

        _mesh.MarkChanged();
    }
}
