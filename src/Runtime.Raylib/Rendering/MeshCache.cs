using System.Runtime.InteropServices;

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

    private readonly Dictionary<Mesh, Entry> _meshes = new(ReferenceEqualityComparer.Instance);
    // Sized up front: a trim that finds many idle meshes at once (those only the shadow map drew, when shadows turn
    // flat) must not allocate in the frame.
    private readonly List<Mesh> _stale = new(256);

    public int Count => _meshes.Count;

    /// <summary>Meshes uploaded since this cache was made.</summary>
    public int Uploads { get; private set; }

    public GpuMesh Get(Mesh mesh, long frame)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_meshes, mesh, out bool known);
        if (!known)
        {
            entry.Gpu = GpuMesh.Upload(mesh);
            Uploads++;
        }
        entry.LastUsedFrame = frame;
        return entry.Gpu;
    }

    /// <summary>Unloads meshes idle for too long; cheap to call every frame, works every few hundred.</summary>
    public void Trim(long frame)
    {
        if (frame % 300 != 0) return;
        foreach (var (mesh, entry) in _meshes)
            if (frame - entry.LastUsedFrame > IdleFramesBeforeUnload) _stale.Add(mesh);
        foreach (var mesh in _stale)
        {
            _meshes[mesh].Gpu.Unload();
            _meshes.Remove(mesh);
        }
        _stale.Clear();
    }

    private struct Entry
    {
        public GpuMesh Gpu;
        public long LastUsedFrame;
    }

    public void Dispose()
    {
        foreach (var entry in _meshes.Values) entry.Gpu.Unload();
        _meshes.Clear();
    }
}
