/*
 * Adapter numbers for AdManager, which also carries them as 0 or 1.
 */
namespace Contrail.Game.Ads;

public enum RewardedAdType
{
    KORVA = 0,
    ADMOB = 1,
}
