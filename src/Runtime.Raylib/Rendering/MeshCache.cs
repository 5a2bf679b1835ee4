namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Uploads each runtime mesh once and keeps it on the GPU while it is drawn.</summary>
/// <remarks>
/// Keyed by the mesh instance: meshes are immutable assets, so a new geometry is a new <see cref="Mesh"/>.
/// Meshes not drawn for <see cref="IdleFramesBeforeUnload"/> frames are unloaded, so geometry made on the fly
/// does not pile up on the GPU.
/// </remarks>
internal sealed class MeshCache : IDisposable
{
    public const int IdleFramesBeforeUnload = 600;

    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();

    public int Count => _meshes.Count;

    /// <summary>Meshes uploaded since this cache was made.</summary>
    public int Uploads { get; private set; }

    public GpuMesh Get(Mesh mesh, long frame)
    {
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = GpuMesh.Upload(mesh);
            _meshes.Add(mesh, gpu);
            Uploads++;
        }
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    /// <summary>Unloads meshes idle for too long; cheap to call every frame, works every few hundred.</summary>
    public void Trim(long frame)
    {
        if (frame % 300 != 0) return;
        foreach (var (mesh, gpu) in _meshes)
            if (frame - gpu.LastUsedFrame > IdleFramesBeforeUnload) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _meshes[mesh].Unload();
            _meshes.Remove(mesh);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) gpu.Unload();
        _meshes.Clear();
    }
}
