/*
 * Fills a world with a repeatable scene of coins, missile trails, explosions and two HUD texts,
 * and can also draw that scene itself through rlgl and raylib text calls. The constructor makes
 * the components and uploads a second coin texture and the fonts for the bare drawing, so the
 * raylib window must already be open. Animate derives the coin and missile positions and the score
 * from the frame number alone. DrawBareWorld and DrawBareHud keep no scene state of their own:
 * they read the components as they stand, so call them after Animate and the world's own update.
 */
using System.Numerics;
using Contrail.Desktop.Rendering;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Raylib_cs;
using EngineColor = Contrail.Engine.Rendering.Color;
using EngineTexture = Contrail.Engine.Rendering.Texture;

namespace Contrail.Bench;

/// <summary>
/// What the game draws besides its models and shapes, for the render benchmark: coin sprites, missile trails,
/// explosion particles and an outlined HUD. They live in the world for our renderers; the bare loop draws the
/// same things from the same data with rlgl quads and DrawTextCodepoint, as a hand-written raylib game would.
/// </summary>
internal sealed class GameLayer : IDisposable
{
    /// <summary>Sorting orders: each kind above the last, the models above them all.</summary>
    public const int SpriteOrder = 1, TrailOrder = 2, ParticleOrder = 3, ModelOrder = 4;

    private const int CoinSize = 32;

    private readonly SpriteRenderer[] _sprites;
    /// <summary>
    /// Animate adds the bob to these fixed positions rather than to the current ones, so no drift
    /// builds up over frames.
    /// </summary>
    private readonly Vector3[] _spriteHome;
    private readonly TrailRenderer[] _trails;
    private readonly ParticleSystem[] _particles;
    private readonly Text[] _texts;
    /// <summary>
    /// Reused each frame so that the score needs no new string. An int takes at most 11 characters
    /// with its sign, so 16 hold any frame number.
    /// </summary>
    private readonly char[] _score = new char[16];
    /// <summary>
    /// The bare loop's own copy of the coin, made from the same pixels as the engine texture. It is
    /// owned here and freed in Dispose.
    /// </summary>
    private readonly Texture2D _coin;
    /// <summary>
    /// Two fonts for each atlas size: the regular face at 2 * i and the bold one at 2 * i + 1.
    /// FontFor relies on this layout.
    /// </summary>
    private readonly Font[] _fonts;

    public GameLayer(World world, float halfWidth, float halfHeight, int sprites, int trails, int particles)
    {
        var pixels = CoinPixels();
        var coin = new Sprite("bench coin", new EngineTexture("bench coin", CoinSize, CoinSize, pixels));
        _coin = UploadBare(pixels);
        // One seeded generator places the coins first and the explosions after them, so the layout
        // repeats from run to run. Changing the number of sprites also moves the explosions, since
        // they take later numbers of the same sequence.
        var random = new Random(11);
        _sprites = new SpriteRenderer[sprites];
        _spriteHome = new Vector3[sprites];
        for (int i = 0; i < sprites; i++)
        {
            var go = world.CreateObject("coin");
            _spriteHome[i] = new Vector3(Range(random, -halfWidth, halfWidth), Range(random, -halfHeight, halfHeight), 0.1f);
            var s = go.AddComponent<SpriteRenderer>();
            s.Sprite = coin;
            s.Size = new Vector2(0.6f, 0.6f);
            s.SortingOrder = SpriteOrder;
            _sprites[i] = s;
        }
        _trails = new TrailRenderer[trails];
        for (int i = 0; i < trails; i++)
        {
            var t = world.CreateObject("missile").AddComponent<TrailRenderer>();
            t.Lifetime = 0.8f;
            t.StartWidth = 0.18f;
            t.StartColor = EngineColor.FromHex(0xF0F0F8).WithAlpha(0.9f);
            t.EndColor = EngineColor.FromHex(0xA0A0B0).WithAlpha(0f);
            t.SortingOrder = TrailOrder;
            _trails[i] = t;
        }
        _particles = new ParticleSystem[particles];
        for (int i = 0; i < particles; i++)
        {
            var go = world.CreateObject("explosion");
            // The factor 0.7 keeps explosions towards the middle: with a half width of 5 they lie
            // between -3.5 and 3.5.
            go.Transform.LocalPosition = new Vector3(Range(random, -halfWidth, halfWidth) * 0.7f, Range(random, -halfHeight, halfHeight) * 0.7f, 0.3f);
            var p = go.AddComponent<ParticleSystem>();
            p.Looping = true;
            p.RatePerSecond = 60f;
            p.SortingOrder = ParticleOrder;
            p.Play();
            _particles[i] = p;
        }
        var canvas = world.CreateObject("hud");
        canvas.AddComponent<RectTransform>();
        canvas.AttachComponent(new Canvas());
        // The order matters: Animate rewrites the text at index 0 with the score, while index 1
        // keeps the content set below.
        _texts = [HudText(world, canvas, new Vector2(40f, -40f), 96f, bold: true), HudText(world, canvas, new Vector2(40f, -170f), 60f, bold: false)];
        _texts[1].Content = "Coins 1,250  \u2605 x2";
        var codePoints = FontCache.CodePoints();
        _fonts = new Font[2 * FontCache.AtlasPixelSizes.Length];
        for (int i = 0; i < FontCache.AtlasPixelSizes.Length; i++)
        {
            _fonts[2 * i] = LoadFont(FontCache.RegularPath, FontCache.AtlasPixelSizes[i], codePoints);
            _fonts[2 * i + 1] = LoadFont(FontCache.BoldPath, FontCache.AtlasPixelSizes[i], codePoints);
        }
    }

    public int SpriteCount => _sprites.Length;
    public int TrailCount => _trails.Length;
    public int ParticleSystemCount => _particles.Length;

    /// <summary>Coins bob, missiles circle and the score counts up, as in play; the same for both arms.</summary>
    public void Animate(int frame)
    {
        for (int i = 0; i < _sprites.Length; i++)
        {
            // Time in seconds at 60 frames a second, shifted by 0.53 for each coin so they don't
            // bob in step. Coin 0 is at the top of its 0.15 swing near frame 47, where t * 2 is
            // about pi / 2.
            float t = frame / 60f + i * 0.53f;
            _sprites[i].Transform.LocalPosition = _spriteHome[i] + new Vector3(0f, MathF.Sin(t * 2f) * 0.15f, 0f);
        }
        for (int i = 0; i < _trails.Length; i++)
        {
            // Each missile flies 10% of the base speed faster than the one before and starts one
            // radian further on. Missile 5 runs at 1.5 times the base speed with r = 3.5. The
            // factor 1.3 on the sine below makes the path weave instead of repeating one ellipse.
            float t = frame / 60f * (1f + 0.1f * i) + i;
            float r = 1.5f + 0.4f * i;
            _trails[i].Transform.LocalPosition = new Vector3(MathF.Cos(t) * r * 0.8f, MathF.Sin(t * 1.3f) * r, 0.2f);
        }
        frame.TryFormat(_score, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        _texts[0].SetChars(new ReadOnlySpan<char>(_score, 0, written));
    }

    /// <summary>The sprites, trails and particles as the bare loop draws them, inside its 3D mode.</summary>
    public void DrawBareWorld(uint whiteTexture)
    {
        // Blended quads must go down from back to front, so this order follows the sorting orders
        // given in the constructor: sprites, trails, particles.
        for (int i = 0; i < _sprites.Length; i++) BareSprite(_sprites[i]);
        for (int i = 0; i < _trails.Length; i++) BareTrail(_trails[i], whiteTexture);
        for (int i = 0; i < _particles.Length; i++) BareParticles(_particles[i], whiteTexture);
    }

    /// <summary>The HUD as the bare loop draws it, after its 3D mode.</summary>
    public void DrawBareHud()
    {
        foreach (var text in _texts)
        {
            var canvas = Canvas.RootOf(text.GameObject)!;
            var r = text.GetComponent<RectTransform>()!.ScreenRect;
            // Size in screen pixels, which picks the atlas and scales the glyphs: a font size of
            // 96 under a scale factor of 0.5 gives 48.
            float size = text.FontSize * canvas.ScaleFactor;
            var font = FontFor(text.Bold, size);
            float screenHeight = Raylib.GetScreenHeight();
            // The rectangle counts Y upwards from the bottom and raylib counts down from the top,
            // so its top edge is flipped. With a screen height of 960, Y 800 and height 120 the
            // pen starts at 40. Rounding puts the line on whole pixels.
            var pen = new Vector2(MathF.Round(r.X), MathF.Round(screenHeight - (r.Y + r.Height)));
            var oc = text.OutlineColor;
            var outline = new Raylib_cs.Color(oc.Rb, oc.Gb, oc.Bb, (byte)Math.Clamp((int)MathF.Round(oc.A * 255f), 0, 255));
            // Three percent of the text size, held between 1 and 2.5 pixels: 48 gives 1.44, while
            // 96 would give 2.88 and is cut to 2.5.
            float thickness = Math.Clamp(size * 0.03f, 1f, 2.5f);
            // The outline is eight copies of the line shifted in 45 degree steps. The fill comes
            // last so that it covers their middle, which makes nine passes over the characters per
            // text.
            for (int k = 0; k < 8; k++)
            {
                float a = k * (MathF.PI / 4f);
                BareLine(font, text.Chars, pen + new Vector2(MathF.Cos(a), MathF.Sin(a)) * thickness, size, outline);
            }
            var c = text.DrawColor;
            BareLine(font, text.Chars, pen, size, new Raylib_cs.Color(c.Rb, c.Gb, c.Bb, (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255)));
        }
    }

    /// <summary>
    /// Draws one line from its top left corner, without kerning or line breaks. Each char is looked
    /// up as a whole code point, so characters that need a surrogate pair don't work here. The pen
    /// is passed by value, so the caller's position stays put between passes.
    /// </summary>
    private static unsafe void BareLine(Font font, ReadOnlySpan<char> chars, Vector2 pen, float size, Raylib_cs.Color color)
    {
        float k = size / font.BaseSize;
        for (int i = 0; i < chars.Length; i++)
        {
            int index = Raylib.GetGlyphIndex(font, chars[i]);
            if (chars[i] != ' ') Raylib.DrawTextCodepoint(font, chars[i], pen, size, color);
            int advance = font.Glyphs[index].AdvanceX;
            // A glyph with no advance of its own moves the pen by its atlas rectangle's width
            // instead. With a base size of 64 drawn at 48, k is 0.75 and an advance of 40 moves
            // the pen 30 pixels. Spaces aren't drawn but still advance.
            pen.X += (advance != 0 ? advance : font.Recs[index].Width) * k;
        }
    }

    private Font FontFor(bool bold, float size)
    {
        // Takes the first atlas size that is not below the wanted one, so glyphs are shrunk rather
        // than enlarged, and the last size when none is large enough. This needs the sizes in
        // ascending order. Were they 32, 64 and 128, 48 would take 64 and 200 would take 128.
        var sizes = FontCache.AtlasPixelSizes;
        int i = 0;
        while (i < sizes.Length - 1 && sizes[i] < size) i++;
        return _fonts[2 * i + (bold ? 1 : 0)];
    }

    private void BareSprite(SpriteRenderer sprite)
    {
        var m = sprite.Transform.LocalToWorld;
        float hw = sprite.Size.X * 0.5f, hh = sprite.Size.Y * 0.5f;
        var c = sprite.Color;
        Rlgl.SetTexture(_coin.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.Rb, c.Gb, c.Bb, c.Ab);
        // Row 0 of the image is its top, so the lower corners take v = 1. The corners run
        // counter-clockwise, the side rlgl treats as the front.
        Rlgl.TexCoord2f(0f, 1f);
        Corner(m, -hw, -hh);
        Rlgl.TexCoord2f(1f, 1f);
        Corner(m, hw, -hh);
        Rlgl.TexCoord2f(1f, 0f);
        Corner(m, hw, hh);
        Rlgl.TexCoord2f(0f, 0f);
        Corner(m, -hw, hh);
        Rlgl.End();
    }

    private static void Corner(in Matrix4x4 m, float x, float y)
    {
        // The local point (x, y, 0) taken through the matrix by hand: System.Numerics keeps the
        // translation in the fourth row and the X and Y axes in the first two. The third row drops
        // out because local z is zero.
        var v = new Vector3(m.M41, m.M42, m.M43) + new Vector3(m.M11, m.M12, m.M13) * x + new Vector3(m.M21, m.M22, m.M23) * y;
        Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    /// <summary>
    /// Draws the trail as a ribbon, one quad between each two neighbouring points. A window of
    /// previous, current and next point slides along, so each point is fetched just once.
    /// </summary>
    private static void BareTrail(TrailRenderer trail, uint whiteTexture)
    {
        int n = trail.PointCount;
        if (n < 2) return;
        float lifetime = MathF.Max(trail.Lifetime, 1e-6f);
        var previous = trail.GetPoint(0, out float age);
        var current = previous;
        var next = trail.GetPoint(1, out float nextAge);
        // Used until a direction can be measured. Where points coincide, the side of the point
        // before is kept, which avoids dividing by a zero length.
        var side = Vector3.UnitY;
        Vector3 lastLeft = default, lastRight = default;
        EngineColor lastColor = default;
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            // The direction at a point runs from its predecessor to its successor, which smooths
            // the bends. At the first point previous equals current, and at the last next equals
            // current, so the ends use their single segment.
            var d = new Vector2(next.X - previous.X, next.Y - previous.Y);
            float len = d.Length();
            if (len > 1e-6f) side = new Vector3(-d.Y / len, d.X / len, 0f);
            // Share of the lifetime used up, driving both width and colour: an age of 0.2 in a
            // lifetime of 0.8 gives 0.25.
            float t = Math.Clamp(age / lifetime, 0f, 1f);
            float half = 0.5f * (trail.StartWidth + (trail.EndWidth - trail.StartWidth) * t);
            var left = current + side * half;
            var right = current - side * half;
            var color = EngineColor.Lerp(trail.StartColor, trail.EndColor, t);
            if (i > 0)
            {
                // Colour is set once for each edge, so it blends along the quad from the older
                // edge's colour to the new one's.
                Rlgl.Color4ub(lastColor.Rb, lastColor.Gb, lastColor.Bb, lastColor.Ab);
                Rlgl.Vertex3f(lastLeft.X, lastLeft.Y, lastLeft.Z);
                Rlgl.Vertex3f(lastRight.X, lastRight.Y, lastRight.Z);
                Rlgl.Color4ub(color.Rb, color.Gb, color.Bb, color.Ab);
                Rlgl.Vertex3f(right.X, right.Y, right.Z);
                Rlgl.Vertex3f(left.X, left.Y, left.Z);
            }
            (lastLeft, lastRight, lastColor) = (left, right, color);
            previous = current;
            current = next;
            age = nextAge;
            if (i + 2 < n) next = trail.GetPoint(i + 2, out nextAge);
        }
        Rlgl.End();
    }

    private static void BareParticles(ParticleSystem system, uint whiteTexture)
    {
        var particles = system.Particles;
        Rlgl.SetTexture(whiteTexture);
        Rlgl.Begin((int)DrawMode.Quads);
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            float t = ParticleSystem.LifeFraction(p);
            var color = EngineColor.Lerp(system.StartColor, system.EndColor, t);
            if (color.Ab == 0) continue;
            // How large this particle is against the system's start size, so its own variation
            // survives the shrinking or growing. With start size 0.4, end size 0, a particle of
            // 0.6 and t = 0.5, share is 1.5 and half is 0.15. A start size near zero falls back to
            // 1 to avoid the division.
            float share = system.StartSize > 1e-6f ? p.Size / system.StartSize : 1f;
            float half = 0.5f * share * (system.StartSize + (system.EndSize - system.StartSize) * t);
            if (half <= 0f) continue;
            var (sin, cos) = MathF.SinCos(p.Rotation * (MathF.PI / 180f));
            // Half the quad's side along its two rotated axes, so the centre plus or minus both
            // gives the four corners.
            var ax = new Vector3(cos * half, sin * half, 0f);
            var ay = new Vector3(-sin * half, cos * half, 0f);
            var c = p.Position;
            Rlgl.Color4ub(color.Rb, color.Gb, color.Bb, color.Ab);
            foreach (var v in (ReadOnlySpan<Vector3>)[c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay]) Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
        Rlgl.End();
    }

    /// <summary>
    /// Makes a text pinned to the canvas's top left corner; a negative Y in position moves it down.
    /// Left and top alignment matter, because DrawBareHud starts its pen at the rectangle's top
    /// left corner. The canvas must be the parent for Canvas.RootOf to find it.
    /// </summary>
    private static Text HudText(World world, GameObject canvas, Vector2 position, float fontSize, bool bold)
    {
        var go = world.CreateObject("hud text", canvas.Transform);
        go.AttachComponent(new RectTransform
        {
            AnchorMin = new Vector2(0f, 1f),
            AnchorMax = new Vector2(0f, 1f),
            Pivot = new Vector2(0f, 1f),
            SizeDelta = new Vector2(900f, 120f),
            AnchoredPosition = position,
        });
        var text = new Text
        {
            FontSize = fontSize,
            Bold = bold,
            Outline = true,
            Alignment = TextAlignment.Left,
            VerticalAlignment = TextVerticalAlignment.Top,
        };
        go.AttachComponent(text);
        return text;
    }

    /// <summary>A gold coin with a darker rim and a soft edge.</summary>
    private static byte[] CoinPixels()
    {
        var pixels = new byte[CoinSize * CoinSize * 4];
        // The centre is 15.5, between pixels 15 and 16, which keeps the coin symmetric.
        float c = (CoinSize - 1) * 0.5f;
        for (int y = 0; y < CoinSize; y++)
        {
            for (int x = 0; x < CoinSize; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (CoinSize * 0.5f);
                float rim = d > 0.75f ? 0.7f : 1f;
                int o = (y * CoinSize + x) * 4;
                pixels[o] = (byte)(255 * rim);
                pixels[o + 1] = (byte)(200 * rim);
                pixels[o + 2] = (byte)(60 * rim);
                // Opaque up to d = 0.875, then fading to nothing at d = 1, about the last two
                // pixels of the radius. At d = 0.9375 alpha is 127. The clamp keeps the corners,
                // where d exceeds 1, from going negative.
                pixels[o + 3] = (byte)(255 * Math.Clamp((1f - d) * 8f, 0f, 1f));
            }
        }
        return pixels;
    }

    private static unsafe Texture2D UploadBare(byte[] pixels)
    {
        fixed (byte* p = pixels)
        {
            // The image only borrows the pinned array while raylib uploads it to the GPU. It must
            // not go to UnloadImage, since the memory belongs to the garbage collector.
            var image = new Raylib_cs.Image { Data = p, Width = CoinSize, Height = CoinSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }

    private static Font LoadFont(string path, int size, int[] codePoints)
    {
        var font = Raylib.LoadFontEx(path, size, codePoints, codePoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Frees only what was loaded through raylib, so it must run before the window closes. The
    /// objects made in the world are not touched.
    /// </summary>
    public void Dispose()
    {
        Raylib.UnloadTexture(_coin);
        foreach (var font in _fonts) Raylib.UnloadFont(font);
    }
}
