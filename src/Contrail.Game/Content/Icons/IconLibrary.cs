/*
 * Serves icon sprites from a single shared library. A property or Get looks up the kind's slot
 * under a lock; an empty slot is filled by Paint, which sizes an IconCanvas, hands it to the
 * matching GlyphIcons or ItemIcons method and turns the result into a sprite. Later requests
 * return that same sprite. A new icon needs an enum member and a case in Paint.
 */
using Contrail.Engine.Rendering;

namespace Contrail.Game.Content.Icons;

/// <summary>
/// The game's icons, each painted once on first use. Button glyphs are white so an image's colour tints
/// them; item icons (coin, power-ups, gift, trophy) carry their own colours.
/// </summary>
public sealed class IconLibrary
{
    /// <summary>
    /// Pixels per side. At 128 the canvas scale is 1.28 pixels per design unit; the joystick
    /// background's 256 gives 2.56.
    /// </summary>
    public const int IconSize = 128;
    public const int JoystickBackgroundSize = 256;

    /// <summary>Icons are painted on a 100-unit square whatever their size in pixels.</summary>
    private const float DesignSize = 100f;

    /// <summary>
    /// Lazy's default mode lets one thread run the constructor while others wait, so there is one
    /// cache for the whole process.
    /// </summary>
    private static readonly Lazy<IconLibrary> shared = new(() => new IconLibrary());
    /// <summary>
    /// Indexed by the kind's numeric value but sized by the number of members, which fits only
    /// while the values are consecutive from zero. Null means not painted yet.
    /// </summary>
    private readonly Sprite?[] _sprites = new Sprite?[Enum.GetValues<IconKind>().Length];
    private readonly System.Threading.Lock _gate = new();

    private IconLibrary()
    {
    }

    public static IconLibrary Shared => shared.Value;

    public Sprite Get(IconKind kind)
    {
        lock (_gate)
        {
            // Painting happens inside the lock, so two threads asking for the same icon cannot
            // both paint it; the price is that a request for another icon waits meanwhile. If
            // Paint throws, the slot stays null and the next call tries again. A value outside the
            // array fails on the index before Paint is reached.
            return _sprites[(int)kind] ??= Paint(kind);
        }
    }

    public static int SizeOf(IconKind kind) => kind == IconKind.JoystickBackground ? JoystickBackgroundSize : IconSize;

    public Sprite Coin => Get(IconKind.Coin);
    public Sprite SoundOn => Get(IconKind.SoundOn);
    public Sprite SoundOff => Get(IconKind.SoundOff);
    public Sprite MusicOn => Get(IconKind.MusicOn);
    public Sprite MusicOff => Get(IconKind.MusicOff);
    public Sprite Play => Get(IconKind.Play);
    public Sprite Pause => Get(IconKind.Pause);
    public Sprite Restart => Get(IconKind.Restart);
    public Sprite Home => Get(IconKind.Home);
    public Sprite Share => Get(IconKind.Share);
    public Sprite Star => Get(IconKind.Star);
    public Sprite Trophy => Get(IconKind.Trophy);
    public Sprite Upgrade => Get(IconKind.Upgrade);
    public Sprite Cart => Get(IconKind.Cart);
    public Sprite Plane => Get(IconKind.Plane);
    public Sprite Gift => Get(IconKind.Gift);
    public Sprite Shield => Get(IconKind.Shield);
    public Sprite Boost => Get(IconKind.Boost);
    public Sprite Magnet => Get(IconKind.Magnet);
    public Sprite CoinDoubler => Get(IconKind.CoinDoubler);
    public Sprite ArrowLeft => Get(IconKind.ArrowLeft);
    public Sprite ArrowRight => Get(IconKind.ArrowRight);
    public Sprite Close => Get(IconKind.Close);
    public Sprite Lock => Get(IconKind.Lock);
    public Sprite JoystickBackground => Get(IconKind.JoystickBackground);
    public Sprite JoystickKnob => Get(IconKind.JoystickKnob);
    public Sprite Missile => Get(IconKind.Missile);
    public Sprite Gear => Get(IconKind.Gear);
    public Sprite Podium => Get(IconKind.Podium);

    private static Sprite Paint(IconKind kind)
    {
        var size = SizeOf(kind);
        // Disposal returns the rented pixel buffer. That is fine after ToSprite, which has by then
        // converted the pixels into a byte array of its own.
        using var canvas = new IconCanvas(size, size, size / DesignSize);
        switch (kind)
        {
            case IconKind.Coin: ItemIcons.Coin(canvas); break;
            case IconKind.SoundOn: GlyphIcons.Sound(canvas, true); break;
            case IconKind.SoundOff: GlyphIcons.Sound(canvas, false); break;
            case IconKind.MusicOn: GlyphIcons.Music(canvas, true); break;
            case IconKind.MusicOff: GlyphIcons.Music(canvas, false); break;
            case IconKind.Play: GlyphIcons.Play(canvas); break;
            case IconKind.Pause: GlyphIcons.Pause(canvas); break;
            case IconKind.Restart: GlyphIcons.Restart(canvas); break;
            case IconKind.Home: GlyphIcons.Home(canvas); break;
            case IconKind.Share: GlyphIcons.Share(canvas); break;
            case IconKind.Star: GlyphIcons.Star(canvas); break;
            case IconKind.Trophy: ItemIcons.Trophy(canvas); break;
            case IconKind.Upgrade: GlyphIcons.Upgrade(canvas); break;
            case IconKind.Cart: GlyphIcons.Cart(canvas); break;
            case IconKind.Plane: GlyphIcons.Plane(canvas); break;
            case IconKind.Gift: ItemIcons.Gift(canvas); break;
            case IconKind.Shield: ItemIcons.Shield(canvas); break;
            case IconKind.Boost: ItemIcons.Boost(canvas); break;
            case IconKind.Magnet: ItemIcons.Magnet(canvas); break;
            case IconKind.CoinDoubler: ItemIcons.CoinDoubler(canvas); break;
            case IconKind.ArrowLeft: GlyphIcons.Arrow(canvas, -1f); break;
            case IconKind.ArrowRight: GlyphIcons.Arrow(canvas, 1f); break;
            case IconKind.Close: GlyphIcons.Close(canvas); break;
            case IconKind.Lock: GlyphIcons.Lock(canvas); break;
            case IconKind.JoystickBackground: ItemIcons.JoystickBackground(canvas); break;
            case IconKind.JoystickKnob: ItemIcons.JoystickKnob(canvas); break;
            case IconKind.Missile: ItemIcons.Missile(canvas); break;
            case IconKind.Gear: GlyphIcons.Gear(canvas); break;
            case IconKind.Podium: ItemIcons.Podium(canvas); break;
            // Reached by a kind that has a slot in the array but no case above, so a forgotten
            // case shows up at first use, not when compiling.
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, null);
        }
        // The name, such as "Icon Coin", goes to both the sprite and its texture.
        return canvas.ToSprite("Icon " + kind);
    }
}
