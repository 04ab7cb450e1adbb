/*
 * Maps each engine texture object to one GPU texture. Get uploads on first use, rewrites the
 * pixels when the version differs, and stamps the frame, which Sweep reads to free idle entries.
 * Clear frees them all, and a later Get uploads afresh.
 */
using Raylib_cs;
using RTexture = Raylib_cs.Texture2D;

namespace Pellivar.Engine.Desktop.Rendering;

/// <summary>Uploads engine textures to the GPU, again when their version changes. Main thread only.</summary>
internal sealed unsafe class GpuTextureCache
{
    private const int EvictAfterFrames = 600;
    private readonly Dictionary<Engine.Rendering.Texture2D, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Engine.Rendering.Texture2D> _stale = [];

    private sealed class Entry
    {
        public RTexture Gpu;
        public int Version;
        public int LastUsedFrame;
    }

    public RTexture Get(Engine.Rendering.Texture2D texture, int frame)
    {
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Gpu = Upload(texture), Version = texture.version };
            _entries[texture] = e;
        }
        else if (e.Version != texture.version)
        {
            // Overwrites the existing GPU texture, so its id, size and filter stay as Upload set
            // them; the pixels must still fit that size.
            fixed (byte* p = texture.pixels) Raylib.UpdateTexture(e.Gpu, p);
            e.Version = texture.version;
        }
        e.LastUsedFrame = frame;
        return e.Gpu;
    }

    private static RTexture Upload(Engine.Rendering.Texture2D texture)
    {
        fixed (byte* p = texture.pixels)
        {
            // The image only borrows the pinned managed array, so it must not go to UnloadImage,
            // which would free that memory.
            var image = new Image { Data = p, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, texture.filtered ? TextureFilter.Bilinear : TextureFilter.Point);
            return gpu;
        }
    }

    public void Sweep(int frame)
    {
        // Runs half a period away from GpuMeshCache's sweep. A texture last used at frame 100
        // survives frame 660 (560 idle) and goes at 780 (680).
        if (frame % 120 != 60) return;
        _stale.Clear();
        foreach (var (texture, e) in _entries)
            if (frame - e.LastUsedFrame > EvictAfterFrames) _stale.Add(texture);
        foreach (var texture in _stale)
        {
            Raylib.UnloadTexture(_entries[texture].Gpu);
            _entries.Remove(texture);
        }
    }

    public void Clear()
    {
        foreach (var e in _entries.Values) Raylib.UnloadTexture(e.Gpu);
        _entries.Clear();
    }
}
