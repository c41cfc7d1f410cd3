using Raylib_cs;
using EngineTexture = Contrail.Engine.Rendering.Texture;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// GPU copies of the textures that sprite renderers show, uploaded once and again whenever the texture's
/// version changes. Keyed by reference rather than through the texture's backend slot, which the UI's own
/// cache may use.
/// </summary>
public sealed class SpriteTextureCache : IDisposable
{
    private sealed class Entry
    {
        public Texture2D Gpu;
        public int Version;
    }

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                Update(entry.Gpu, texture);
                entry.Version = texture.Version;
            }
            return entry.Gpu;
        }
        entry = new Entry { Gpu = Upload(texture), Version = texture.Version };
        _entries.Add(texture, entry);
        return entry.Gpu;
    }

    private static unsafe Texture2D Upload(EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var gpu = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(gpu, TextureFilter.Bilinear);
            return gpu;
        }
    }

    private static unsafe void Update(Texture2D gpu, EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(gpu, pixels);
    }

    public void Dispose()
    {
        foreach (var entry in _entries.Values) Raylib.UnloadTexture(entry.Gpu);
        _entries.Clear();
    }
}
