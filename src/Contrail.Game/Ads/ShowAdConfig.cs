using Contrail.Game.Run;

namespace Contrail.Game.Ads;

/// <summary>One interstitial rule: at every n-th entry into a state, the first ready network of the list shows one.</summary>
[Serializable]
public sealed class ShowAdConfig
{
    public GameState GameStateForShowingAd = GameState.GameOver;
    public int GameStateCountForShowingAd = 3;
    public float ShowingAdDelay = 0.2f;
    public List<InterstitialAdType> ListInterstitialAdType = new();
}
