/*
 * Names the window edge a BannerView asks for, which it maps to BannerPlace.
 */
namespace Contrail.Game.Ads.Simulated;

public enum AdPosition
{
    Top = 0,
    Bottom = 1,
}
