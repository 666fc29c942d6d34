using System.Numerics;
using Cartload.Engine.Rendering;

namespace CartGame;

/// <summary>A check for texture artists: scales every v coordinate of the mesh by the offset.</summary>
public sealed class UVtest : UvCheck
{
    protected override bool Apply(Mesh mesh, float offset)
    {
        var uvs = mesh.Uvs;
        for (var i = 0; i < uvs.Length; i++)
        {
            uvs[i] = new Vector2(uvs[i].X, uvs[i].Y * offset);
        }

        return true;
    }
}
