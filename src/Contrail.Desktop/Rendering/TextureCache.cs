using Raylib_cs;
using EngineTexture = Contrail.Engine.Rendering.Texture;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// GPU copies of the textures the UI shows, found through each texture's backend slot, uploaded again when
/// its version changes, and unloaded once unused for a while (each run's crash picture is a new texture).
/// Entries are made ahead and those of unloaded textures kept, so a picture first shown in play allocates nothing.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public EngineTexture? Source;
        public TextureCache? Owner;
        public Texture2D Gpu;
        public int Version;
        public int LastUsed;
    }

    private const int EntriesAhead = 64;

    private readonly List<Entry> _entries = new(EntriesAhead);
    private readonly Stack<Entry> _spare = new(EntriesAhead);
    private int _frame;

    public TextureCache()
    {
        for (int i = 0; i < EntriesAhead; i++) _spare.Push(new Entry());
    }

    public int Count => _entries.Count;

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.BackendHandle is Entry entry && entry.Owner == this)
        {
            if (entry.Version != texture.Version)
            {
                Update(entry.Gpu, texture);
                entry.Version = texture.Version;
            }
            entry.LastUsed = _frame;
            return entry.Gpu;
        }
        entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Source = texture;
        entry.Owner = this;
        entry.Gpu = Upload(texture);
        entry.Version = texture.Version;
        entry.LastUsed = _frame;
        texture.BackendHandle = entry;
        _entries.Add(entry);
        return entry.Gpu;
    }

    /// <summary>Counts a drawn frame and, now and then, unloads what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (_frame - e.LastUsed < EvictAfterFrames) continue;
            Release(e);
            _entries.RemoveAt(i);
            _spare.Push(e);
        }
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
            Raylib.SetTextureWrap(gpu, texture.Repeats ? TextureWrap.Repeat : TextureWrap.Clamp);
            return gpu;
        }
    }

    private static unsafe void Update(Texture2D gpu, EngineTexture texture)
    {
        fixed (byte* pixels = texture.Pixels) Raylib.UpdateTexture(gpu, pixels);
    }

    private static void Release(Entry e)
    {
        Raylib.UnloadTexture(e.Gpu);
        if (e.Source!.BackendHandle == e) e.Source.BackendHandle = null;
        // The spare entry must not keep an unloaded texture's pixels alive.
        e.Source = null;
    }

    public void Dispose()
    {
        foreach (var e in _entries) Release(e);
        _entries.Clear();
    }
}
