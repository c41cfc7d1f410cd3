/*
 * Checks the painted icons and the canvas that paints them. The icon tests read raw RGBA pixels
 * from the shared library and look for clear corners, soft edges and tintable white. The canvas
 * tests instead compare painted alpha with areas and blends worked out by hand. TotalAlpha links
 * the two ideas: with white paint, the sum of all pixel alphas is the painted area in pixels.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Icons;
using Contrail.Game.Content.Meshes;
using Contrail.Game.Content.Models;

namespace Contrail.Game.Tests.Content;

public class IconLibraryTests
{
    private static readonly IconKind[] TintableGlyphs =
    [
        IconKind.SoundOn, IconKind.SoundOff, IconKind.MusicOn, IconKind.MusicOff, IconKind.Play, IconKind.Pause,
        IconKind.Restart, IconKind.Home, IconKind.Share, IconKind.Star, IconKind.Upgrade, IconKind.Cart, IconKind.Plane,
        IconKind.ArrowLeft, IconKind.ArrowRight, IconKind.Close, IconKind.Lock, IconKind.JoystickBackground,
    ];

    /// <summary>
    /// Built from the enum itself, so a newly added kind is tested without touching this list.
    /// </summary>
    public static TheoryData<IconKind> Kinds() => new(Enum.GetValues<IconKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void An_icon_is_drawn_smoothly_inside_clear_corners(IconKind kind)
    {
        var texture = IconLibrary.Shared.Get(kind).Texture;
        Assert.Equal(IconLibrary.SizeOf(kind), texture.Width);
        Assert.Equal(texture.Width, texture.Height);
        // Pixels are four bytes each, row by row, with alpha last: at width 64, pixel (2, 1) has
        // its alpha at (64 + 2) * 4 + 3 = 267.
        int Alpha(int x, int y) => texture.Pixels[(y * texture.Width + x) * 4 + 3];

        var last = texture.Width - 1;
        for (var d = 0; d < 3; d++)
        {
            Assert.Equal(0, Alpha(d, d));
            Assert.Equal(0, Alpha(last - d, d));
            Assert.Equal(0, Alpha(d, last - d));
            Assert.Equal(0, Alpha(last - d, last - d));
        }

        int painted = 0, edge = 0;
        for (var y = 0; y < texture.Height; y++)
        for (var x = 0; x < texture.Width; x++)
        {
            var a = Alpha(x, y);
            if (a > 0) painted++;
            if (a is > 0 and < 255) edge++;
        }
        var area = texture.Width * texture.Height;
        // For a 64-pixel icon this asks for more than 409 painted pixels, and the next line for
        // more than 64 partly transparent ones.
        Assert.True(painted > area / 10, $"{kind}: only {painted} pixels painted");
        Assert.True(edge > texture.Width, $"{kind}: edges are not anti-aliased ({edge} partial pixels)");
    }

    [Fact]
    public void Button_glyphs_are_white_so_images_can_tint_them()
    {
        foreach (var kind in TintableGlyphs)
        {
            var pixels = IconLibrary.Shared.Get(kind).Texture.Pixels;
            for (var i = 0; i < pixels.Length; i += 4)
                if (pixels[i + 3] > 0)
                    Assert.True(pixels[i] == 255 && pixels[i + 1] == 255 && pixels[i + 2] == 255, $"{kind} has a coloured pixel");
        }
    }

    [Fact]
    public void Icons_are_painted_once_and_shared()
    {
        Assert.Same(IconLibrary.Shared, IconLibrary.Shared);
        Assert.Same(IconLibrary.Shared.Coin, IconLibrary.Shared.Get(IconKind.Coin));
        Assert.NotSame(IconLibrary.Shared.SoundOn.Texture, IconLibrary.Shared.SoundOff.Texture);
    }

    [Fact]
    public void Coverage_matches_the_area_of_the_shape()
    {
        var canvas = new IconCanvas(64, 64);
        canvas.FillCircle(new Vector2(32.3f, 31.7f), 20f, Color.White);
        // The exact area is about 1256.6 pixels and the tolerance 0.5% of it, about 6.3. The
        // centre lies off the pixel grid, so the edge pixels are covered unevenly.
        Assert.Equal(MathF.PI * 400f, TotalAlpha(canvas), 400f * MathF.PI * 0.005f);

        canvas = new IconCanvas(64, 64, 2f);
        // At scale 2 the square from 5 to 15 covers pixels 10 to 29 both ways: 20 * 20 = 400, with
        // pixel 30 the first one outside.
        canvas.FillPolygon([new(5, 5), new(15, 5), new(15, 15), new(5, 15)], Color.White);
        Assert.Equal(1f, canvas.AlphaAt(10, 10));
        Assert.Equal(1f, canvas.AlphaAt(29, 29));
        Assert.Equal(0f, canvas.AlphaAt(30, 30));
        Assert.Equal(400f, TotalAlpha(canvas), 1e-3f);

        // Erasing the left half removes 10 * 20 = 200 of the 400 pixels.
        canvas.Erasing = true;
        canvas.FillRoundedRect(new Vector2(5, 5), new Vector2(10, 15), 0f, Color.White);
        Assert.Equal(200f, TotalAlpha(canvas), 1e-3f);
    }

    [Fact]
    public void Translucent_paint_keeps_its_colour_in_straight_alpha()
    {
        var canvas = new IconCanvas(8, 8);
        canvas.FillRoundedRect(Vector2.Zero, new Vector2(8, 8), 0f, new Color(1f, 0f, 0f, 0.5f));
        canvas.FillRoundedRect(Vector2.Zero, new Vector2(8, 8), 0f, new Color(0f, 0f, 1f, 0.5f));
        var p = canvas.ToTexture("mix").Pixels;
        // Alpha is 0.5 + 0.5 * 0.5 = 0.75, or 191. Red keeps 0.25 / 0.75 = 1/3 (85) and blue 0.5 /
        // 0.75 = 2/3 (170); premultiplied colours would be darker.
        Assert.Equal([85, 0, 170, 191], p[..4]);
    }

    private static float TotalAlpha(IconCanvas canvas)
    {
        var sum = 0f;
        for (var y = 0; y < canvas.Height; y++)
        for (var x = 0; x < canvas.Width; x++)
            sum += canvas.AlphaAt(x, y);
        return sum;
    }
}
