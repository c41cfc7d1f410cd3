/*
 * Decides how the overlay times, closes and rewards a full-window ad.
 */
namespace Contrail.Game.Ads.Simulated;

public enum FullWindowAdKind
{
    Interstitial = 0,
    RewardedVideo = 1,
}
