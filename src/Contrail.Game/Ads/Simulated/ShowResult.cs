namespace Contrail.Game.Ads.Simulated;

/// <summary>How a show of a Korva placement ended.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
