using Contrail.Game.Player;
using Contrail.Game.Progression;
using Contrail.Game.Services;
using Contrail.Game.UI;

namespace Contrail.Game.Run;

/// <summary>
/// The state the game keeps in static members outlives scene loads by design; a new program (or a test
/// standing in for one) starts from a clean slate.
/// </summary>
public static class GameStatics
{
    public static void ResetForNewProgram()
    {
        GameManager.ResetStatics();
        PlayerController.ResetStatics();
        CoinManager.ResetStatics();
        ScoreManager.ResetStatics();
        DailyRewardManager.ResetStatics();
        CharacterManager.ResetStatics();
        SoundManager.ResetStatics();
        Settings.SettingsManager.ResetStatics();
        UIManager.ResetStatics();
        RatePopup.ResetStatics();
        PauseMenu.ResetStatics();
        ShareManager.ResetStatics();
        Ads.AdManager.ResetStatics();
        Ads.AdmobController.ResetStatics();
        Ads.KorvaAdController.ResetStatics();
        Hazards.MissileController.count = 0;
        History.RunTally.Current = null;
        History.WatchRequests.Current = null;
    }
}
