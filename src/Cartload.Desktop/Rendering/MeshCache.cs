using EngineMesh = Cartload.Engine.Rendering.Mesh;

namespace Cartload.Desktop.Rendering;

/// <summary>
/// Uploads each engine mesh once and again only when its version changes. Meshes nobody has drawn
/// for a while (a previous level's road) are unloaded so the card's memory does not grow level by level.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int UnusedFramesBeforeUnload = 600;
    private const int SweepEveryFrames = 300;

    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _stale = [];

    public int Count => _meshes.Count;

    /// <summary>Uploads <paramref name="mesh"/> now if needed and keeps it while <paramref name="generation"/> is the renderers' latest.</summary>
    public void Keep(EngineMesh mesh, int frame, int generation) => Get(mesh, frame).KeptGeneration = generation;

    public GpuMesh Get(EngineMesh mesh, int frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Unload();
            gpu = GpuMesh.Upload(mesh);
            _meshes[mesh] = gpu;
        }

        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>
    /// Unloads meshes unused for <see cref="UnusedFramesBeforeUnload"/> frames that no renderer of
    /// <paramref name="generation"/> has; cheap, runs every few seconds.
    /// </summary>
    public void Sweep(int frame, int generation)
    {
        if (frame % SweepEveryFrames != 0)
        {
            return;
        }

        foreach (var (mesh, gpu) in _meshes)
        {
            if (frame - gpu.LastUsedFrame > UnusedFramesBeforeUnload && gpu.KeptGeneration != generation)
            {
                _stale.Add(mesh);
            }
        }

        foreach (var mesh in _stale)
        {
            _meshes[mesh].Unload();
            _meshes.Remove(mesh);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values)
        {
            gpu.Unload();
        }

        _meshes.Clear();
    }
}
