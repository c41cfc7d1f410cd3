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

    /// <summary>The counts kept in static members that a run reads: whether a run has ended before, runs, crashes, game overs, missiles.</summary>
    internal static void WriteCarried(BinaryWriter w)
    {
        w.Write(GameManager.isRestart);
        w.Write(GameManager.Runs);
        w.Write(PlayerController.Deaths);
        w.Write(RatePopup.gameOverCount);
        w.Write(Hazards.MissileController.count);
    }

    /// <summary>Called on a new program, after <see cref="ResetForNewProgram"/>.</summary>
    internal static void ReadCarried(Replays.CarriedReader r)
    {
        bool restart = r.Bool("the restart flag");
        int runs = r.Int(0, int.MaxValue - 1, "runs started");
        // A later run starts after one has ended: the flag and the count go together.
        if (restart && runs == 0) throw Replays.CarriedReader.Impossible("a restart without a run before it");
        GameManager.Resume(restart, runs);
        PlayerController.ResumeDeaths(r.Int(0, int.MaxValue, "crashes"));
        RatePopup.gameOverCount = r.Int(0, int.MaxValue, "game overs");
        Hazards.MissileController.count = r.Int(0, int.MaxValue, "missiles launched");
    }
}
