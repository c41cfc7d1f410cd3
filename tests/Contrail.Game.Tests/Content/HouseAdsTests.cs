/*
 * Checks which house ad HouseAds.Pick chooses from the kind of ad, the turn number and the
 * aircraft the player owns. Each test starts a harness first, because the characters are read from
 * CharacterManager's singleton.
 */
using Contrail.Game.Content.Ads;
using Contrail.Game.Progression;

namespace Contrail.Game.Tests.Content;

public class HouseAdsTests
{
    [Fact]
    public void A_video_shows_an_aircraft_not_owned_yet_and_interstitials_take_turns_with_the_daily_gift()
    {
        GameHarness.Start();
        var locked = CharacterManager.Instance!.characters.Select(c => c.GetComponent<CharacterInfo>()!).First(c => !c.IsUnlocked);
        Assert.Contains(locked.characterName, HouseAds.Pick(video: true, turn: 0).Headline);
        // Turns 0 to 3 must alternate, starting with an aircraft on turn 0.
        Assert.Equal(new[] { true, false, true, false }, Enumerable.Range(0, 4).Select(t => HouseAds.Pick(false, t).ShowsAircraft));
    }

    [Fact]
    public void With_every_aircraft_owned_the_ads_speak_of_upgrades_and_the_gift()
    {
        GameHarness.Start(before: store =>
        {
            // Ownership is written to the store before the game starts, so the characters come up
            // unlocked.
            foreach (var name in new[] { "Swift", "Stingray", "Gemini", "Bumble", "Nova", "Talon" }) store.SetInt(name + "_IU", 1);
        });
        // Guards the name list above: an aircraft missing from it would stay locked and fail here,
        // not in the checks below.
        Assert.All(CharacterManager.Instance!.characters, c => Assert.True(c.GetComponent<CharacterInfo>()!.IsUnlocked));
        Assert.DoesNotContain("Meet", HouseAds.Pick(video: true, turn: 0).Headline);
        Assert.False(HouseAds.Pick(video: false, turn: 0).ShowsAircraft);
    }
}
