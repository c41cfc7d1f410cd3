using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Raylib_cs;
using EngineColor = Contrail.Engine.Rendering.Color;
using EngineImage = Contrail.Engine.UI.Image;

namespace Contrail.Desktop.Rendering;

/// <summary>
/// Draws the world's canvases over the window after the world itself: canvases in sort order, each one's
/// objects in hierarchy order (parents before children, earlier siblings first), laid out top-down from the
/// canvas's frame. Canvas groups fade what is under them and local scales scale about the pivots. The
/// engine counts pixels from the bottom of the window and raylib from the top: rectangles are flipped here.
/// Nothing is allocated per frame once fonts and textures are loaded.
/// </summary>
public sealed class UiRenderer : IDisposable
{
    private static readonly float[] CornerAngles = { 45f, 135f, 225f, 315f };

    private readonly FontCache _fonts = new();
    private readonly TextureCache _textures;
    private readonly bool _ownsTextures;
    private readonly Vector2[] _fan = new Vector2[CornerAngles.Length + 2];
    private LineSpan[] _lines = new LineSpan[8];
    private int _lineCount;
    private float _screenHeight;
    private uint _whiteTexture;
    // The clip of the masks being drawn, in raylib's window pixels (y down); none while zero wide.
    private Rectangle _clip;

    private struct LineSpan
    {
        public int Start;
        public int End;
        public float Width;
    }

    /// <summary>Draws with the given texture cache (shared with the world renderer), or its own.</summary>
    public UiRenderer(TextureCache? textures = null)
    {
        _ownsTextures = textures is null;
        _textures = textures ?? new TextureCache();
    }

    public FontCache Fonts => _fonts;

    /// <summary>Draws what belongs between two canvases (cameras set to draw before a canvas order): called
    /// with the previous canvas's sort order, exclusive, and the next one's, inclusive.</summary>
    public Action<int, int>? DrawBetweenCanvases { get; set; }

    public void Draw(World world)
    {
        var canvases = world.Ui.Canvases;
        if (canvases.Count > 0)
        {
            _screenHeight = world.Drawing.ScreenHeight;
            _whiteTexture = Rlgl.GetTextureIdDefault();
            Rlgl.DrawRenderBatchActive();
            // Mirrored scales and fans wind either way: the UI is flat, so nothing is culled.
            Rlgl.DisableBackfaceCulling();
            _clip = default;
            int previous = int.MinValue;
            for (int i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if (canvas.SortOrder > previous) DrawBetween(previous, canvas.SortOrder);
                previous = canvas.SortOrder;
                float s = canvas.ScaleFactor;
                if (s > 0f) DrawNode(canvas.GameObject, canvas.RootFrame, 1f, s);
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            DrawBetweenCanvases?.Invoke(previous, int.MaxValue);
        }
        else
        {
            DrawBetweenCanvases?.Invoke(int.MinValue, int.MaxValue);
        }
        _textures.EndFrame();
    }

    private void DrawBetween(int after, int upTo)
    {
        if (DrawBetweenCanvases is null) return;
        // The world's passes expect their own culling state and leave it on; the UI draws without it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        DrawBetweenCanvases(after, upTo);
        Rlgl.DisableBackfaceCulling();
    }

    private void DrawNode(GameObject go, in UiFrame frame, float alpha, float scale)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true }) alpha *= group.Alpha;
        if (alpha <= 0f) return;
        var t = go.Transform;
        // A turn about the view axis (a rocking title) turns the object and its children about its pivot.
        var q = t.LocalRotation;
        bool turned = MathF.Abs(q.Z) > 1e-6f && go.GetComponent<Canvas>() is null;
        if (turned)
        {
            // rlgl applies the pushed matrix to each vertex as it is batched, so the batch need not be flushed.
            var pivot = frame.Origin * scale;
            Rlgl.PushMatrix();
            Rlgl.Translatef(pivot.X, _screenHeight - pivot.Y, 0f);
            // Raylib's y runs down, so a counter-clockwise turn in the engine is a negative angle here.
            Rlgl.Rotatef(-Contrail.Engine.Core.Transform.ZAngleOf(q), 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -(_screenHeight - pivot.Y), 0f);
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic is { IsActiveAndEnabled: true }) DrawGraphic(graphic, frame, alpha, scale);
        var outer = _clip;
        bool clips = RectMask.Clips(go);
        if (clips && !BeginClip(frame, scale))
        {
            if (turned) Rlgl.PopMatrix();
            return;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (child.GetComponent<Canvas>() is { IsActiveAndEnabled: false }) continue;
            var rect = child.GetComponent<RectTransform>();
            DrawNode(child, rect is null ? frame : frame.Child(rect), alpha, scale);
        }
        if (clips) EndClip(outer);
        if (turned) Rlgl.PopMatrix();
    }

    /// <summary>Narrows the scissor to a mask's rectangle within the clip already set; false when nothing of it shows.</summary>
    private bool BeginClip(in UiFrame frame, float scale)
    {
        var r = frame.CanvasRect;
        float x0 = MathF.Round(r.X * scale), x1 = MathF.Round((r.X + r.Width) * scale);
        float y0 = MathF.Round(_screenHeight - (r.Y + r.Height) * scale), y1 = MathF.Round(_screenHeight - r.Y * scale);
        if (_clip.Width > 0f)
        {
            x0 = MathF.Max(x0, _clip.X);
            y0 = MathF.Max(y0, _clip.Y);
            x1 = MathF.Min(x1, _clip.X + _clip.Width);
            y1 = MathF.Min(y1, _clip.Y + _clip.Height);
        }
        if (x1 <= x0 || y1 <= y0) return false;
        _clip = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        // Scissor mode draws what is batched so far first, so the clip applies to this mask's children alone.
        Raylib.BeginScissorMode((int)x0, (int)y0, (int)(x1 - x0), (int)(y1 - y0));
        return true;
    }

    private void EndClip(Rectangle outer)
    {
        _clip = outer;
        if (outer.Width > 0f) Raylib.BeginScissorMode((int)outer.X, (int)outer.Y, (int)outer.Width, (int)outer.Height);
        else Raylib.EndScissorMode();
    }

    private void DrawGraphic(Graphic graphic, in UiFrame frame, float alpha, float scale)
    {
        var r = frame.CanvasRect;
        var dst = new Rectangle(r.X * scale, _screenHeight - (r.Y + r.Height) * scale, r.Width * scale, r.Height * scale);
        if (dst.Width <= 0f || dst.Height <= 0f) return;
        var c = graphic.DrawColor;
        var color = ToRaylib(c, c.A * alpha);
        if (color.A == 0) return;
        float unitX = MathF.Abs(frame.Scale.X) * scale;
        float unitY = MathF.Abs(frame.Scale.Y) * scale;
        switch (graphic)
        {
            case EngineImage image:
                DrawImage(image, dst, color, MathF.Min(unitX, unitY));
                if (graphic.StateSource is { } control) DrawControlState(control, image, dst, alpha, MathF.Min(unitX, unitY));
                break;
            case RawImage raw:
                DrawRawImage(raw, dst, color);
                break;
            case Text text:
                DrawText(text, dst, color, alpha, unitY);
                break;
        }
    }

    // ---------- images ----------

    private void DrawImage(EngineImage image, Rectangle dst, Raylib_cs.Color color, float unit)
    {
        var method = image.FillMethod;
        float fill = method == ImageFillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;
        bool partial = fill < 1f;
        var sprite = image.Sprite;
        if (sprite is null)
        {
            float radius = image.CornerRadius * unit;
            if (partial && method == ImageFillMethod.Radial360)
            {
                if (radius * 2f >= MathF.Min(dst.Width, dst.Height) - 0.5f) DrawPie(dst, fill, image.FillClockwise, color);
                else DrawFan(_whiteTexture, dst, fill, image.FillClockwise, color);
                return;
            }
            var src = new Rectangle(0f, 0f, 1f, 1f);
            if (partial) Cut(method, fill, ref src, ref dst);
            DrawBox(dst, radius, color);
            return;
        }
        var gpu = _textures.Get(sprite.Texture);
        if (image.PreserveAspect) dst = Fit(dst, (float)sprite.Width / sprite.Height);
        if (partial && method == ImageFillMethod.Radial360)
        {
            DrawFan(gpu.Id, dst, fill, image.FillClockwise, color);
            return;
        }
        var source = new Rectangle(0f, 0f, gpu.Width, gpu.Height);
        if (image.Material is { } material)
        {
            // Offsets count up from the bottom in texture units; texture rows count from the top.
            var offset = material.MainTextureOffset;
            source.X += offset.X * gpu.Width;
            source.Y -= offset.Y * gpu.Height;
        }
        if (partial) Cut(method, fill, ref source, ref dst);
        Raylib.DrawTexturePro(gpu, source, dst, Vector2.Zero, 0f, color);
    }

    /// <summary>
    /// Lightens a control under the pointer and rings the one with the keyboard focus: a light ring inside a
    /// dark one, so it shows on every sky colour and on every button colour.
    /// </summary>
    private static void DrawControlState(Selectable control, EngineImage image, Rectangle dst, float alpha, float unit)
    {
        float radius = image.Sprite is null ? image.CornerRadius * unit : MathF.Min(dst.Width, dst.Height) * 0.5f;
        if (control.IsHighlighted && !control.IsPressed && control.IsInteractable())
            DrawBox(dst, radius, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(48 * alpha)));
        if (!control.ShowsFocus) return;
        float thickness = MathF.Max(3f, 7f * unit);
        for (int ring = 0; ring < 2; ring++)
        {
            float grow = ring == 0 ? thickness * 1.9f : thickness * 0.9f;
            var r = new Rectangle(dst.X - grow, dst.Y - grow, dst.Width + 2f * grow, dst.Height + 2f * grow);
            var c = ring == 0 ? new Raylib_cs.Color((byte)16, (byte)32, (byte)64, (byte)(200 * alpha)) : new Raylib_cs.Color((byte)255, (byte)214, (byte)64, (byte)(255 * alpha));
            float shorter = MathF.Min(r.Width, r.Height);
            float roundness = shorter > 1f ? MathF.Min(1f, 2f * (radius + grow) / shorter) : 0f;
            Raylib.DrawRectangleRoundedLinesEx(r, roundness, 16, ring == 0 ? thickness * 1.2f : thickness, c);
        }
    }

    private void DrawRawImage(RawImage raw, Rectangle dst, Raylib_cs.Color color)
    {
        if (raw.Texture is not { } texture) return;
        var gpu = _textures.Get(texture);
        var uv = raw.UvRect;
        // UV rectangles count from the bottom; texture rows from the top.
        var src = new Rectangle(uv.X * gpu.Width, (1f - uv.Y - uv.Height) * gpu.Height, uv.Width * gpu.Width, uv.Height * gpu.Height);
        Raylib.DrawTexturePro(gpu, src, dst, Vector2.Zero, 0f, color);
    }

    /// <summary>Keeps the part a linear fill shows: from the left, or from the bottom.</summary>
    private static void Cut(ImageFillMethod method, float fill, ref Rectangle src, ref Rectangle dst)
    {
        if (method == ImageFillMethod.Horizontal)
        {
            src.Width *= fill;
            dst.Width *= fill;
        }
        else if (method == ImageFillMethod.Vertical)
        {
            src.Y += src.Height * (1f - fill);
            src.Height *= fill;
            dst.Y += dst.Height * (1f - fill);
            dst.Height *= fill;
        }
    }

    private static Rectangle Fit(Rectangle dst, float aspect)
    {
        if (!(aspect > 0f)) return dst;
        if (dst.Width / dst.Height > aspect)
        {
            float w = dst.Height * aspect;
            return new Rectangle(dst.X + (dst.Width - w) * 0.5f, dst.Y, w, dst.Height);
        }
        float h = dst.Width / aspect;
        return new Rectangle(dst.X, dst.Y + (dst.Height - h) * 0.5f, dst.Width, h);
    }

    private static void DrawBox(Rectangle dst, float radius, Raylib_cs.Color color)
    {
        float shorter = MathF.Min(dst.Width, dst.Height);
        if (radius < 0.5f || shorter < 1f)
        {
            Raylib.DrawRectangleRec(dst, color);
            return;
        }
        float roundness = MathF.Min(1f, 2f * radius / shorter);
        int segments = Math.Clamp((int)(radius / 2f), 4, 16);
        Raylib.DrawRectangleRounded(dst, roundness, segments, color);
    }

    /// <summary>A circle's sector from the top, for round covers such as a countdown.</summary>
    private static void DrawPie(Rectangle dst, float fill, bool clockwise, Raylib_cs.Color color)
    {
        var centre = new Vector2(dst.X + dst.Width * 0.5f, dst.Y + dst.Height * 0.5f);
        float radius = MathF.Min(dst.Width, dst.Height) * 0.5f;
        float sweep = 360f * fill;
        // raylib's angles turn clockwise on screen from the +x axis; the top is -90°.
        float start = clockwise ? -90f : -90f - sweep;
        Raylib.DrawCircleSector(centre, radius, start, start + sweep, Math.Max(4, (int)(64 * fill)), color);
    }

    /// <summary>
    /// A radial fill over a rectangle: a fan from the centre through the points where the sweep meets the
    /// rectangle's edge, with every corner it passes, textured so a sprite shows through.
    /// </summary>
    private void DrawFan(uint textureId, Rectangle dst, float fill, bool clockwise, Raylib_cs.Color color)
    {
        float end = 360f * fill;
        int n = 0;
        _fan[n++] = EdgePoint(0f);
        foreach (float corner in CornerAngles)
        {
            if (corner < end) _fan[n++] = EdgePoint(corner);
        }
        _fan[n++] = EdgePoint(end);

        FlatBatch.Begin(textureId);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (int i = 0; i + 1 < n; i++)
        {
            FanVertex(new Vector2(0.5f, 0.5f), dst, clockwise);
            FanVertex(_fan[i], dst, clockwise);
            FanVertex(_fan[i + 1], dst, clockwise);
            FanVertex(_fan[i + 1], dst, clockwise);
        }
        FlatBatch.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre of the unit square, at an angle clockwise from straight up, leaves it (y up).</summary>
    private static Vector2 EdgePoint(float degrees)
    {
        float a = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Sin(a), MathF.Cos(a));
        float t = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return new Vector2(0.5f, 0.5f) + d * t;
    }

    private static void FanVertex(Vector2 unit, Rectangle dst, bool clockwise)
    {
        float u = clockwise ? unit.X : 1f - unit.X;
        float v = 1f - unit.Y;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(dst.X + u * dst.Width, dst.Y + v * dst.Height);
    }

    // ---------- texts ----------

    private void DrawText(Text text, Rectangle dst, Raylib_cs.Color color, float alpha, float unit)
    {
        var content = text.Chars;
        if (content.IsEmpty) return;
        float size = text.FontSize * unit;
        if (size < 1f) return;
        var face = _fonts.Face(text.Bold, size);
        float wrapWidth = text.WordWrap ? dst.Width : float.PositiveInfinity;
        Layout(content, face, size, wrapWidth);
        if (text.ShrinkToFit)
        {
            for (int pass = 0; pass < 8; pass++)
            {
                float fit = MathF.Min(dst.Width / Widest(), dst.Height / BlockHeight(size, text.LineSpacing));
                if (fit >= 0.999f) break;
                size *= text.WordWrap ? MathF.Max(0.8f, fit) : fit;
                Layout(content, face, size, wrapWidth);
            }
            var shrunk = _fonts.Face(text.Bold, size);
            if (shrunk != face)
            {
                face = shrunk;
                Layout(content, face, size, wrapWidth);
            }
        }
        float step = size * text.LineSpacing;
        float block = BlockHeight(size, text.LineSpacing);
        float y = text.VerticalAlignment switch
        {
            TextVerticalAlignment.Top => dst.Y,
            TextVerticalAlignment.Bottom => dst.Y + dst.Height - block,
            _ => dst.Y + (dst.Height - block) * 0.5f,
        };
        var outline = text.Outline ? ToRaylib(text.OutlineColor, text.OutlineColor.A * alpha) : default;
        // Thin: a thick ring of offset copies shows its steps on large letters.
        float thickness = Math.Clamp(size * 0.03f, 1f, 2.5f);
        for (int l = 0; l < _lineCount; l++)
        {
            var line = _lines[l];
            float x = text.Alignment switch
            {
                TextAlignment.Left => dst.X,
                TextAlignment.Right => dst.X + dst.Width - line.Width,
                _ => dst.X + (dst.Width - line.Width) * 0.5f,
            };
            // Whole pixels keep small letters sharp.
            var pen = new Vector2(MathF.Round(x), MathF.Round(y + l * step));
            if (outline.A > 0)
            {
                for (int k = 0; k < 8; k++)
                {
                    float a = k * (MathF.PI / 4f);
                    DrawLine(face, content, line, pen + new Vector2(MathF.Cos(a), MathF.Sin(a)) * thickness, size, outline);
                }
            }
            DrawLine(face, content, line, pen, size, color);
        }
    }

    private static void DrawLine(FontCache.FontFace face, ReadOnlySpan<char> content, LineSpan line, Vector2 pen, float size, Raylib_cs.Color color)
    {
        for (int i = line.Start; i < line.End; i++)
        {
            char c = content[i];
            face.DrawGlyph(c, pen, size, color);
            pen.X += face.Advance(c, size);
        }
    }

    /// <summary>Splits a text into lines at '\n' and, within a width, at the last space that fits (mid-word when none does).</summary>
    private void Layout(ReadOnlySpan<char> content, FontCache.FontFace face, float size, float maxWidth)
    {
        _lineCount = 0;
        int start = 0;
        for (int i = 0; i <= content.Length; i++)
        {
            if (i < content.Length && content[i] != '\n') continue;
            int end = i > start && content[i - 1] == '\r' ? i - 1 : i;
            if (float.IsPositiveInfinity(maxWidth)) AddLine(content, face, size, start, end);
            else Wrap(content, face, size, maxWidth, start, end);
            start = i + 1;
        }
    }

    private void Wrap(ReadOnlySpan<char> content, FontCache.FontFace face, float size, float maxWidth, int start, int end)
    {
        int pos = start;
        do
        {
            float w = 0f;
            int lastSpace = -1;
            int i = pos;
            for (; i < end; i++)
            {
                if (content[i] == ' ') lastSpace = i;
                w += face.Advance(content[i], size);
                if (w > maxWidth && i > pos && content[i] != ' ') break;
            }
            if (i >= end)
            {
                AddLine(content, face, size, pos, end);
                return;
            }
            int cut = lastSpace > pos ? lastSpace : i;
            AddLine(content, face, size, pos, cut);
            pos = cut;
            while (pos < end && content[pos] == ' ') pos++;
        }
        while (pos < end);
    }

    private void AddLine(ReadOnlySpan<char> content, FontCache.FontFace face, float size, int start, int end)
    {
        int visibleEnd = end;
        while (visibleEnd > start && content[visibleEnd - 1] == ' ') visibleEnd--;
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new LineSpan { Start = start, End = end, Width = face.Width(content, start, visibleEnd, size) };
    }

    private float Widest()
    {
        float w = 1e-3f;
        for (int i = 0; i < _lineCount; i++) w = MathF.Max(w, _lines[i].Width);
        return w;
    }

    private float BlockHeight(float size, float lineSpacing) => size + (_lineCount - 1) * size * lineSpacing;

    private static Raylib_cs.Color ToRaylib(in EngineColor c, float alpha) =>
        new(c.Rb, c.Gb, c.Bb, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));

    public void Dispose()
    {
        _fonts.Dispose();
        if (_ownsTextures) _textures.Dispose();
    }
}
