/*
 * Keeps one GPU copy of each runtime texture, matched by object identity, so two textures with
 * equal pixels are uploaded separately. Get uploads on the first request and stamps the entry with
 * the frame on every request; Trim unloads entries whose stamp has fallen too far behind, and
 * Dispose unloads the rest. Pixels changed after the upload are not picked up while the entry
 * lives. Raylib needs its GL context for all of this, so dispose the cache before the window
 * closes.
 */
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace BoxedBuilds.Runtime.Raylib;

/// <summary>Uploads each runtime texture once (with mipmaps, trilinear filtering) and keeps it while it is used.</summary>
internal sealed class TextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Texture;
        public long LastUsedFrame;
    }

    private readonly Dictionary<Texture, Entry> _textures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Filled and emptied within one Trim; a field so that its storage is reused.
    /// </summary>
    private readonly List<Texture> _stale = new(64);

    public unsafe Texture2D Get(Texture texture, long frame)
    {
        if (!_textures.TryGetValue(texture, out var entry))
        {
            Texture2D gpu;
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new RlImage
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                gpu = LoadTextureFromImage(image);
            }
            GenTextureMipmaps(ref gpu);
            SetTextureFilter(gpu, TextureFilter.Trilinear);
            entry = new Entry { Texture = gpu };
            _textures.Add(texture, entry);
        }
        entry.LastUsedFrame = frame;
        return entry.Texture;
    }

    public void Trim(long frame)
    {
        // Sweeps only on frames 150, 450, 750 and so on, so a frame number skipped by the caller
        // skips that sweep.
        if (frame % 300 != 150) return;
        foreach (var (texture, entry) in _textures)
            if (frame - entry.LastUsedFrame > MeshCache.IdleFramesBeforeUnload) _stale.Add(texture);
        foreach (var texture in _stale)
        {
            UnloadTexture(_textures[texture].Texture);
            _textures.Remove(texture);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var entry in _textures.Values) UnloadTexture(entry.Texture);
        _textures.Clear();
    }
}
