namespace Contrail.Game.Ads.Simulated;

/// <summary>A named placement the Korva-style network serves, set up on the network's side.</summary>
public sealed record KorvaPlacement(string Id, FullWindowAdKind Kind);
