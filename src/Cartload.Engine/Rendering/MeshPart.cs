using System.Numerics;
using Cartload.Engine.Core;

namespace Cartload.Engine.Rendering;

/// <summary>One piece of a merged mesh: a mesh, where it goes, and an optional colour painted on its vertices.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Color = null);
