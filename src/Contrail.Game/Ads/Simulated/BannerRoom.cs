using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// Makes room for the banner strip, as a phone's layout does for its banner view: the strip takes about a
/// thirteenth of the window's height (never more than it was laid out for), and the screens it shows on lay
/// themselves out above it, so it never hides their buttons.
/// </summary>
internal sealed class BannerRoom
{
    private const float ShareOfHeight = 0.078f;

    private readonly GameObject?[] _screens = new GameObject?[4];
    private GameObject? _for;
    private float _pixels = -1f;
    private Vector2 _screen;

    /// <summary>Sizes the strip and insets the banner screens; walks them only when something changed.</summary>
    public void Update(World world, IAdHost? host, Canvas overlay, RectTransform strip, float tallest, bool shown, bool atBottom)
    {
        float inset = 0f;
        float scale = overlay.ScaleFactor;
        if (shown && scale > 0f)
        {
            float pixels = MathF.Min(world.Drawing.ScreenHeight * ShareOfHeight, tallest * scale);
            strip.SizeDelta = new Vector2(0f, pixels / scale);
            if (atBottom) inset = pixels;
        }
        if (host is null) return;
        var screens = host.BannerScreens(_screens);
        if (screens.IsEmpty) return;
        var screen = new Vector2(world.Drawing.ScreenWidth, world.Drawing.ScreenHeight);
        // The first screen stands for the set: a scene load brings new screens and a new first one.
        if (screens[0] == _for && inset == _pixels && screen == _screen) return;
        _for = screens[0];
        _pixels = inset;
        _screen = screen;
        foreach (var go in screens) SetBottomInset(go, inset);
    }

    /// <summary>Gives every canvas at or under the object the inset, in window pixels turned into its own units.</summary>
    private static void SetBottomInset(GameObject? go, float pixels)
    {
        if (go is null) return;
        if (go.GetComponent<Canvas>() is { } canvas)
        {
            float scale = canvas.ScaleFactor;
            canvas.BottomInset = scale > 0f ? pixels / scale : 0f;
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) SetBottomInset(t.GetChild(i).GameObject, pixels);
    }
}
