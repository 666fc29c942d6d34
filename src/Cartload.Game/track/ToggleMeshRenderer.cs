using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace CartGame;

/// <summary>Switches a tile's mesh renderer on when asked (the development road rebuild asks every tile).</summary>
public sealed class ToggleMeshRenderer : Behaviour
{
    public MeshRenderer? mesh;

    public void EnableMesh()
    {
        if (mesh is not null)
        {
            mesh.Enabled = true;
        }
    }
}
