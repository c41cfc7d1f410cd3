namespace Contrail.Game.Content.Ads;

/// <summary>One of the game's own ads: its two lines and whether it shows an aircraft or the daily gift.</summary>
public readonly record struct HouseAd(string Headline, string Body, bool ShowsAircraft);
