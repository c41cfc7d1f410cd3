using Contrail.Game.Ads;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Run;
using Contrail.Game.Scene;

namespace Contrail.Game.Tests.Ads;

/// <summary>The game scene with live simulated networks, and the moves the ad tests share.</summary>
internal static class AdTestKit
{
    public static AdNetworkSettings Fill => AdNetworkSettings.For(AdFill.Fill);
    public static AdNetworkSettings NoFill => AdNetworkSettings.For(AdFill.NoFill);

    public static GameHarness Start(AdNetworkSettings? ads = null, Action<AdManager>? configure = null,
        Action<GameApp>? beforeFirstFrame = null)
    {
        return GameHarness.Start(ads: ads ?? Fill, beforeFirstFrame: app =>
        {
            configure?.Invoke(AdManager.Instance!);
            beforeFirstFrame?.Invoke(app);
        });
    }

    public static AdOverlay Overlay => AdManager.Instance!.GetComponentInChildren<AdOverlay>()!;

    public static ShowAdConfig Rule(int count, params InterstitialAdType[] networks) => new()
    {
        GameStateForShowingAd = GameState.GameOver,
        GameStateCountForShowingAd = count,
        ShowingAdDelay = 0.2f,
        ListInterstitialAdType = networks.ToList(),
    };

    /// <summary>Ends the run and starts the next one, as the restart button would.</summary>
    public static void GameOverAndRestart(GameHarness h)
    {
        h.Game.GameOver();
        h.Step();
        h.Game.LoadScene(h.World.Scenes.ActiveSceneName, 0f);
        h.Step(3);
    }

    /// <summary>Brings the run to the revive screen.</summary>
    public static void CrashIntoRevive(GameHarness h)
    {
        if (h.Game.GameState == GameState.Prepare) h.Play();
        h.Game.Revive();
        h.Step();
    }
}
