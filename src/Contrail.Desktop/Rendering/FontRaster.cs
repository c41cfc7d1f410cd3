using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// A font's glyphs rasterised and packed into an atlas image in memory, which needs no window: the CPU half of
/// raylib's LoadFontEx, done on a worker thread while the window opens. The GPU half (the atlas as a
/// texture) is <see cref="Upload"/>, on the window's thread.
/// </summary>
internal sealed unsafe class FontRaster
{
    // What raylib's LoadFontEx uses: four pixels round each glyph, the default packing.
    private const int Padding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;

    private FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        Count = count;
        Size = size;
    }

    public int Count { get; }
    public int Size { get; }

    /// <summary>Rasterises the file's glyphs at a pixel size; null when the file is missing or unreadable.</summary>
    public static FontRaster? Rasterise(string path, int size, int[] codePoints)
    {
        byte[] data;
        try
        {
            if (!File.Exists(path)) return null;
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (data.Length == 0) return null;
        fixed (byte* file = data)
        fixed (int* points = codePoints)
        {
            var glyphs = Raylib.LoadFontData(file, data.Length, size, points, codePoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codePoints.Length, size, Padding, 0);
            if (atlas.Data == null || recs == null)
            {
                Raylib.UnloadFontData(glyphs, codePoints.Length);
                if (atlas.Data != null) Raylib.UnloadImage(atlas);
                return null;
            }
            return new FontRaster(glyphs, recs, atlas, codePoints.Length, size);
        }
    }

    /// <summary>The font, its atlas now a texture; the font owns what this held (UnloadFont frees it).</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = Size,
            GlyphCount = Count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }

    /// <summary>Frees a raster that was never uploaded.</summary>
    public void Discard()
    {
        if (_glyphs != null) Raylib.UnloadFontData(_glyphs, Count);
        if (_recs != null) Raylib.MemFree(_recs);
        if (_atlas.Data != null) Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
    }
}
