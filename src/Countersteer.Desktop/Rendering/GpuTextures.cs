/*
 * Keeps one GPU texture per engine texture and hands it out on request. Get compares the cached
 * entry's version and size limit with the requested ones, and goes through Upload when either
 * differs or there is no entry. Each request stamps the entry with the frame number that EndFrame
 * advances, so EndFrame has to run once per frame for idle textures to be freed. Dispose unloads
 * whatever is still cached.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using EngineTexture = Countersteer.Engine.Texture2D;

namespace Countersteer.Desktop.Rendering;

/// <summary>Our textures on the GPU, reloaded when their pixels or the quality's texture limit change.</summary>
sealed unsafe class GpuTextures : IDisposable
{
    const int UnusedFramesBeforeFree = 180;

    sealed class Entry
    {
        public Texture2D Texture;
        public int Version;
        public int Limit;
        public long LastUsed;
    }

    /// <summary>
    /// Keyed by reference, so two texture objects get separate entries even when their contents
    /// match.
    /// </summary>
    readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    long _frame;

    /// <summary>The GPU copy, halved in size <paramref name="textureLimit"/> times.</summary>
    public Texture2D Get(EngineTexture texture, int textureLimit)
    {
        if (_entries.TryGetValue(texture, out var entry) && (entry.Version != texture.Version || entry.Limit != textureLimit))
        {
            Raylib.UnloadTexture(entry.Texture);
            _entries.Remove(texture);
            entry = null;
        }
        if (entry is null)
        {
            entry = new Entry { Texture = Upload(texture, textureLimit), Version = texture.Version, Limit = textureLimit };
            _entries[texture] = entry;
        }
        entry.LastUsed = _frame;
        return entry.Texture;
    }

    /// <summary>A picture as raylib sees it: the same RGBA8 rows from the top.</summary>
    public static Texture2D Upload(EngineTexture texture, int textureLimit)
    {
        var handle = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            var image = new Image
            {
                Data = (void*)handle.AddrOfPinnedObject(),
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D gpu;
            if (textureLimit > 0)
            {
                // ImageResize replaces the pixel buffer of its image, so it works on raylib's own
                // copy and not on the pinned managed array.
                var copy = Raylib.ImageCopy(image);
                // A limit of 2 divides by 4: 1024x512 becomes 256x128, while Max keeps a 2x2
                // picture at 1x1.
                int div = 1 << textureLimit;
                Raylib.ImageResize(ref copy, Math.Max(1, texture.Width / div), Math.Max(1, texture.Height / div));
                gpu = Raylib.LoadTextureFromImage(copy);
                Raylib.UnloadImage(copy);
            }
            else gpu = Raylib.LoadTextureFromImage(image);
            if (texture.Smooth)
            {
                // Trilinear filtering blends between mip levels, so they must exist first.
                Raylib.GenTextureMipmaps(ref gpu);
                Raylib.SetTextureFilter(gpu, TextureFilter.Trilinear);
            }
            else Raylib.SetTextureFilter(gpu, TextureFilter.Point);
            return gpu;
        }
        finally { handle.Free(); }
    }

    public void EndFrame()
    {
        _frame++;
        // Sweeping on multiples of 60 frees a texture 180 to 239 frames after its last use: last
        // drawn at 10, it stays at 180 and goes at 240.
        if (_frame % 60 != 0) return;
        foreach (var (texture, entry) in _entries.ToArray())
        {
            if (_frame - entry.LastUsed < UnusedFramesBeforeFree) continue;
            Raylib.UnloadTexture(entry.Texture);
            _entries.Remove(texture);
        }
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Texture);
        _entries.Clear();
    }
}
