using Contrail.Engine.Core;
using Contrail.Game.Services;

namespace Contrail.Game.Ads;

/// <summary>
/// Decides which advertisement is shown and from which network. Until the ad networks are wired in no
/// rewarded video is ever ready, so every crash ends the run.
/// </summary>
public sealed class AdManager : Component
{
    public static AdManager? Instance { get; set; }

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
    }

    /// <summary>Whether a rewarded video can be shown now.</summary>
    public bool IsRewardedVideoAdReady() => false;

    /// <summary>Shows a rewarded video on the network the last readiness query found.</summary>
    public void ShowRewardedVideoAd()
    {
    }

    /// <summary>An adapter reports that a rewarded video has ended.</summary>
    public void OnRewardedVideoClosed(bool isFinishedVideo)
    {
    }

    internal static void ResetStatics() => Instance = null;
}
