namespace Contrail.Game.Ads.Simulated;

/// <summary>The window edge a banner strip sits on.</summary>
public enum BannerPlace
{
    Top = 0,
    Bottom = 1,
}
