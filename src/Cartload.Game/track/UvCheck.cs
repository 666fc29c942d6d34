using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace CartGame;

/// <summary>The texture artists' checks share how they find their mesh and their default offset.</summary>
public abstract class UvCheck : Behaviour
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

        if (Apply(_mesh, _offset))
        {
            _mesh.MarkChanged();
        }
    }

    /// <summary>Rewrites the mesh's texture coordinates; false when it left them alone.</summary>
    protected abstract bool Apply(Mesh mesh, float offset);
}
