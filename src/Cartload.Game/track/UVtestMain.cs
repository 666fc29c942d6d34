using Cartload.Engine.Core;
using Cartload.Engine.Rendering;

namespace CartGame;

/// <summary>A check for texture artists: carries the v coordinates on from group to group at once, as <see cref="ReversTiling"/> does later.</summary>
public sealed class UVtestMain : UvCheck
{
    protected override bool Apply(Mesh mesh, float offset)
    {
        var uvs = (System.Numerics.Vector2[])mesh.Uvs.Clone();
        if (uvs.Length % ReversTiling.GROUP != 0)
        {
            Log.Error($"The mesh '{mesh.Name}' has {uvs.Length} texture coordinates, not whole groups of {ReversTiling.GROUP}; its coordinates are left as they were.");
            return false;
        }

        ReversTiling.CarryOn(uvs, offset);
        uvs.CopyTo(mesh.Uvs, 0);
        return true;
    }
}
