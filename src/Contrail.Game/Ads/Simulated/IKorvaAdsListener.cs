namespace Contrail.Game.Ads.Simulated;

/// <summary>What the Korva-style SDK tells its listeners, on the network's event thread.</summary>
public interface IKorvaAdsListener
{
    void OnKorvaAdsReady(string placementId);
    void OnKorvaAdsDidError(string message);
    void OnKorvaAdsDidStart(string placementId);
    void OnKorvaAdsDidFinish(string placementId, ShowResult showResult);
}
