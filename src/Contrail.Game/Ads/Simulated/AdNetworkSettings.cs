namespace Contrail.Game.Ads.Simulated;

/// <summary>How a simulated ad network behaves: how long its loads take, how often they fill, how long its ads run.</summary>
public sealed class AdNetworkSettings
{
    /// <summary>A network that is off never finishes a load, so nothing of it is ever ready or shown.</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Real seconds from a load request to its answer.</summary>
    public float LoadSeconds { get; init; } = 1f;

    /// <summary>Share of loads that bring an ad, 0 to 1; the others fail.</summary>
    public float FillRate { get; init; } = 1f;

    /// <summary>Seconds a failed load of a self-loading placement waits before it tries again.</summary>
    public float RetrySeconds { get; init; } = 10f;

    /// <summary>Seconds an interstitial holds back its close button.</summary>
    public float InterstitialCloseDelay { get; init; } = 3f;

    /// <summary>Seconds after which an interstitial closes by itself if the player has not closed it.</summary>
    public float InterstitialSeconds { get; init; } = 8f;

    /// <summary>Length of a rewarded video.</summary>
    public float RewardedSeconds { get; init; } = 12f;

    /// <summary>Seed of the fill draws, kept apart from the game's own random generator.</summary>
    public int Seed { get; init; } = 7;

    public static AdNetworkSettings For(AdFill fill) => new()
    {
        Enabled = fill != AdFill.Off,
        FillRate = fill == AdFill.NoFill ? 0f : 1f,
    };
}
