/*
 * Values are AdManager's adapter numbers and must match its table.
 */
namespace Contrail.Game.Ads;

public enum InterstitialAdType
{
    KORVA = 0,
    ADMOB = 1,
}
