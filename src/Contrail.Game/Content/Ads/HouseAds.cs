using Contrail.Game.Progression;

namespace Contrail.Game.Content.Ads;

/// <summary>
/// The ads the simulated networks show: the game's own messages, never anyone else's. A video presents an
/// aircraft the player does not own yet; interstitials take turns between that aircraft and the daily gift.
/// </summary>
public static class HouseAds
{
    private static readonly HouseAd Gift = new("A gift every day", "Open the daily gift on the start screen for free coins.", false);
    private static readonly HouseAd Upgrades = new("Fly further in Contrail", "Upgrade your power-ups and they last longer on every run.", true);

    /// <summary>The ad for a showing; <paramref name="turn"/> counts the interstitials shown so far.</summary>
    public static HouseAd Pick(bool video, int turn)
    {
        var locked = FirstLockedAircraft();
        if (locked is not null && (video || turn % 2 == 0))
        {
            return new HouseAd($"Meet the {locked.characterName}",
                $"Unlock it on the character screen for {locked.characterPrice} coins.", true);
        }
        return video ? Upgrades : Gift;
    }

    private static CharacterInfo? FirstLockedAircraft()
    {
        var manager = CharacterManager.Instance;
        if (manager is null) return null;
        foreach (var go in manager.characters)
        {
            var info = go.GetComponent<CharacterInfo>();
            if (info is not null && !info.IsUnlocked) return info;
        }
        return null;
    }
}
