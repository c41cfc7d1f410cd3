/*
 * Names the icons for IconLibrary, which uses the numeric value as an array index, so values must
 * run from zero without gaps.
 */
namespace Contrail.Game.Content.Icons;

/// <summary>Every icon the game draws in code.</summary>
public enum IconKind
{
    Coin,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    Play,
    Pause,
    Restart,
    Home,
    Share,
    Star,
    Trophy,
    Upgrade,
    Cart,
    Plane,
    Gift,
    Shield,
    Boost,
    Magnet,
    CoinDoubler,
    ArrowLeft,
    ArrowRight,
    Close,
    Lock,
    JoystickBackground,
    JoystickKnob,
    Missile,
    Podium,
}
