namespace Contrail.Game.Ads.Simulated;

/// <summary>How the simulated networks answer: not at all, with an ad for every load, or with none.</summary>
public enum AdFill
{
    Off = 0,
    Fill = 1,
    NoFill = 2,
}
