namespace Contrail.Game.Ads.Simulated;

/// <summary>
/// An ad that covers the window until it is closed. The presenter reports on the main thread; the network
/// turns the reports into its SDK's events on its event thread.
/// </summary>
public sealed class FullWindowAd
{
    public required FullWindowAdKind Kind { get; init; }
    public required string NetworkName { get; init; }

    /// <summary>Seconds a rewarded video plays, or an interstitial stays before it closes by itself.</summary>
    public required float Length { get; init; }

    /// <summary>Seconds an interstitial keeps its close button back.</summary>
    public float CloseDelay { get; init; }

    /// <summary>A rewarded video played to its end.</summary>
    public Action? RewardEarned { get; init; }

    /// <summary>The ad closed; true when a rewarded video had been watched to its end.</summary>
    public Action<bool>? Closed { get; init; }
}
