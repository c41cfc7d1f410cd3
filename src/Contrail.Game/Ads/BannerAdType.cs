/*
 * Values sit one above AdManager's adapter numbers, so ADMOB, 2, selects adapter 1.
 */
namespace Contrail.Game.Ads;

public enum BannerAdType
{
    NONE = 0,
    KORVA = 1,
    ADMOB = 2,
}
