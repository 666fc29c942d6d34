using System.Numerics;

namespace Cartload.Engine.Rendering;

/// <summary>
/// Meshes drawn once more this frame after the scene's own, see-through and without writing depth
/// (a ghost of an earlier run). Whoever fills it clears it each frame; a host reset clears it too.
/// </summary>
public static class ExtraDraws
{
    private static readonly List<(Mesh Mesh, Material Material, Matrix4x4 World)> Items = new(256);

    public static int Count => Items.Count;

    public static (Mesh Mesh, Material Material, Matrix4x4 World) Get(int index) => Items[index];

    public static void Add(Mesh mesh, Material material, in Matrix4x4 world) => Items.Add((mesh, material, world));

    public static void Clear() => Items.Clear();
}
