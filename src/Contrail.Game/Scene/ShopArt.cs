using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Content.Icons;

namespace Contrail.Game.Scene;

/// <summary>The pictures of the upgrade and character screens: level slots and a tiling backdrop, painted once.</summary>
internal static class ShopArt
{
    public static readonly Color Panel = Color.FromHex(0x1E3556).WithAlpha(0.82f);
    public static readonly Color Backdrop = Color.FromHex(0x2A6FB0);
    public static readonly Color Buy = Color.FromHex(0x2FBF71);
    public static readonly Color Accent = Color.FromHex(0xFFC93C);
    public static readonly Color Quiet = UiFactory.Secondary;

    private static readonly Lazy<Sprite> activeSlot = new(() => Slot("Slot reached", Accent, Color.FromHex(0xFFE9A8)));
    private static readonly Lazy<Sprite> inactiveSlot = new(() => Slot("Slot open", Color.White.WithAlpha(0.22f), Color.White.WithAlpha(0.3f)));
    private static readonly Lazy<Sprite> pattern = new(Pattern);

    public static Sprite ActiveSlot => activeSlot.Value;
    public static Sprite InactiveSlot => inactiveSlot.Value;

    /// <summary>Soft white diamonds on clear, in a texture that repeats so it can scroll without seams.</summary>
    public static Sprite BackdropPattern => pattern.Value;

    private static Sprite Slot(string name, Color fill, Color shine)
    {
        using var c = new IconCanvas(64, 96);
        c.FillRoundedRect(new Vector2(4f, 4f), new Vector2(60f, 92f), 14f, fill);
        c.FillRoundedRect(new Vector2(12f, 10f), new Vector2(52f, 28f), 8f, shine.WithAlpha(shine.A * 0.6f));
        return c.ToSprite(name);
    }

    private static Sprite Pattern()
    {
        const int size = 256;
        using var c = new IconCanvas(size, size);
        var ink = Color.White.WithAlpha(0.09f);
        for (int row = 0; row < 4; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                var centre = new Vector2(col * 64f + (row % 2) * 32f, row * 64f + 32f);
                for (int dx = -1; dx <= 1; dx++)
                {
                    // Drawn again one tile over, so a diamond cut by the edge continues on the other side.
                    var p = centre + new Vector2(dx * size, 0f);
                    c.FillPolygon([p + new Vector2(0f, -14f), p + new Vector2(14f, 0f), p + new Vector2(0f, 14f), p + new Vector2(-14f, 0f)], ink);
                }
            }
        }
        var texture = c.ToTexture("Shop backdrop");
        texture.Repeats = true;
        return new Sprite("Shop backdrop", texture);
    }
}
