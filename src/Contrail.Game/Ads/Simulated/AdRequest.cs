namespace Contrail.Game.Ads.Simulated;

/// <summary>What an ad load asks the AdMob-style network for; the game sets nothing on it.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    public static AdRequest Build() => new();
}
