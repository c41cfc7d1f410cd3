using System.Numerics;
using Raylib_cs;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// The UI's two system fonts (DejaVu Sans, regular and bold), rasterised once at three sizes with the
/// Latin-1 letters and a few symbols. Text is drawn from the smallest atlas at least as large as it, so
/// letters are only ever scaled down (with bilinear filtering) and stay sharp. A font file that is missing
/// or unreadable gives raylib's built-in font instead. Glyphs are found through a table of our own and
/// drawn as textured quads, so drawing and measuring text allocate nothing.
/// </summary>
public sealed class FontCache : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public static readonly int[] AtlasPixelSizes = { 40, 80, 160 };

    private const int TableSize = 0x2800;
    private static readonly int[] Symbols = { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 };

    // Rasterised ahead, on a worker, by Prepare: every face of both fonts, regular first, at each atlas size.
    private static Task<FontRaster?[]>? _prepared;

    private readonly FontFace[] _regular = NewFaces();
    private readonly FontFace[] _bold = NewFaces();
    private bool _loaded;

    /// <summary>
    /// Starts rasterising the fonts on a worker thread, before any window is open, so that the first frame
    /// only uploads their atlases. Called once at start-up; a cache made later takes these rasters.
    /// </summary>
    public static void Prepare()
    {
        _prepared ??= Task.Run(() =>
        {
            var codePoints = CodePoints();
            var rasters = new FontRaster?[2 * AtlasPixelSizes.Length];
            for (int i = 0; i < AtlasPixelSizes.Length; i++)
            {
                rasters[i] = FontRaster.Rasterise(RegularPath, AtlasPixelSizes[i], codePoints);
                rasters[AtlasPixelSizes.Length + i] = FontRaster.Rasterise(BoldPath, AtlasPixelSizes[i], codePoints);
            }
            Diagnostics.StartupTrace.Mark("fonts");
            return rasters;
        });
    }

    /// <summary>The prepared rasters, once: a second cache rasterises its own.</summary>
    private static FontRaster?[]? TakePrepared()
    {
        var prepared = Interlocked.Exchange(ref _prepared, null);
        if (prepared is null) return null;
        try
        {
            return prepared.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>True when the TTF files loaded; false when text falls back to the built-in font.</summary>
    public bool HasSystemFont
    {
        get
        {
            EnsureLoaded();
            return _regular[0].Owned;
        }
    }

    /// <summary>Width of the widest line and height of the block of lines, in pixels, for text drawn at a pixel size.</summary>
    public Vector2 MeasureText(string text, float pixelSize, bool bold = false, float lineSpacing = 1.15f)
    {
        var face = Face(bold);
        float widest = 0f;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, face.Width(text, start, i, pixelSize));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(widest, pixelSize + (lines - 1) * pixelSize * lineSpacing);
    }

    /// <summary>The face to draw text of a pixel size with: the smallest atlas no smaller than the text.</summary>
    internal FontFace Face(bool bold, float pixelSize = 64f)
    {
        EnsureLoaded();
        var faces = bold && _bold[0].Owned ? _bold : _regular;
        for (int i = 0; i < faces.Length - 1; i++)
        {
            if (faces[i].Font.BaseSize >= pixelSize) return faces[i];
        }
        return faces[^1];
    }

    private static FontFace[] NewFaces()
    {
        var faces = new FontFace[AtlasPixelSizes.Length];
        for (int i = 0; i < faces.Length; i++) faces[i] = new FontFace(AtlasPixelSizes[i]);
        return faces;
    }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var codePoints = CodePoints();
        var prepared = TakePrepared();
        for (int i = 0; i < _regular.Length; i++)
        {
            _regular[i].Load(RegularPath, codePoints, prepared?[i]);
            _bold[i].Load(BoldPath, codePoints, prepared?[_regular.Length + i]);
        }
    }

    /// <summary>The letters every atlas holds, in the order they are packed.</summary>
    public static int[] CodePoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(Symbols);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var face in _regular) face.Unload();
        foreach (var face in _bold) face.Unload();
        _loaded = false;
    }

    /// <summary>One loaded font with its glyph table.</summary>
    internal sealed class FontFace
    {
        private readonly int[] _glyphOf = new int[TableSize];
        private readonly int _atlasSize;
        private Font _font;

        public FontFace(int atlasSize) => _atlasSize = atlasSize;

        public bool Owned { get; private set; }
        public Font Font => _font;

        /// <summary>Letter spacing in pixels: the built-in font needs a little, as raylib gives it.</summary>
        public float Spacing(float pixelSize) => Owned ? 0f : pixelSize / 10f;

        /// <param name="raster">This face rasterised ahead, or null to load it here.</param>
        public unsafe void Load(string path, int[] codePoints, FontRaster? raster)
        {
            if (raster is not null && (raster.Size != _atlasSize || raster.Count != codePoints.Length))
            {
                raster.Discard();
                raster = null;
            }
            if (raster is not null) _font = raster.Upload();
            else _font = File.Exists(path) ? Raylib.LoadFontEx(path, _atlasSize, codePoints, codePoints.Length) : default;
            Owned = _font.GlyphCount > 0 && Raylib.IsFontValid(_font);
            // The built-in font is pixel art shared with raylib's own text: its filter stays as it is.
            if (Owned) Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
            else _font = Raylib.GetFontDefault();
            Array.Fill(_glyphOf, -1);
            int fallback = 0;
            for (int i = 0; i < _font.GlyphCount; i++)
            {
                int cp = _font.Glyphs[i].Value;
                if (cp >= 0 && cp < TableSize) _glyphOf[cp] = i;
                if (cp == '?') fallback = i;
            }
            for (int cp = 0; cp < TableSize; cp++)
            {
                if (_glyphOf[cp] < 0) _glyphOf[cp] = fallback;
            }
        }

        public void Unload()
        {
            if (Owned) Raylib.UnloadFont(_font);
            Owned = false;
            _font = default;
        }

        public int GlyphIndex(char c) => c < TableSize ? _glyphOf[c] : _glyphOf['?'];

        /// <summary>How far the pen moves after a letter, in pixels.</summary>
        public unsafe float Advance(char c, float pixelSize)
        {
            int i = GlyphIndex(c);
            float k = pixelSize / _font.BaseSize;
            int advance = _font.Glyphs[i].AdvanceX;
            return (advance != 0 ? advance : _font.Recs[i].Width) * k + Spacing(pixelSize);
        }

        /// <summary>Width of text[start, end) on one line, without the spacing after its last letter.</summary>
        public float Width(ReadOnlySpan<char> text, int start, int end, float pixelSize)
        {
            float w = 0f;
            for (int i = start; i < end; i++) w += Advance(text[i], pixelSize);
            return end > start ? w - Spacing(pixelSize) : 0f;
        }

        /// <summary>Draws one letter with the pen at a top-left position, in raylib's screen pixels.</summary>
        public unsafe void DrawGlyph(char c, Vector2 pen, float pixelSize, Raylib_cs.Color tint)
        {
            if (c == ' ' || c == '\t' || c == '\u00A0') return;
            int i = GlyphIndex(c);
            float k = pixelSize / _font.BaseSize;
            var glyph = _font.Glyphs[i];
            var rec = _font.Recs[i];
            float pad = _font.GlyphPadding;
            var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
            var dst = new Rectangle(pen.X + (glyph.OffsetX - pad) * k, pen.Y + (glyph.OffsetY - pad) * k, src.Width * k, src.Height * k);
            Raylib.DrawTexturePro(_font.Texture, src, dst, Vector2.Zero, 0f, tint);
        }
    }
}
