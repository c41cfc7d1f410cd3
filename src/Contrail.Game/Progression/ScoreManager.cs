/*
 * Holds the running score in memory and the best score both in memory and in the settings store.
 * AddScore announces the new score first, then hands a beaten best to UpdateHighScore, which saves
 * before it announces. The two carried-part methods must keep the same three values in the same
 * order.
 */
using Contrail.Engine.Core;
using Contrail.Game.Services;

namespace Contrail.Game.Progression;

/// <summary>The run's score in seconds survived and the stored best score; a service that survives loads.</summary>
public sealed class ScoreManager : Component, Replays.ICarriedPart
{
    public const string BESTSCORE = "BESTSCORE";

    public static ScoreManager? Instance { get; private set; }

    public static event Action<int>? ScoreUpdated;
    public static event Action<int>? BestScoreUpdated;

    public int Score { get; private set; }
    public int BestScore { get; private set; }

    /// <summary>The last <see cref="AddScore"/> left the score above the best known before it.</summary>
    public bool HasNewBestScore { get; private set; }

    protected override void Awake()
    {
        // A component refused here returns before it can replace Instance or touch the scores.
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
        Reset();
    }

    public void Reset()
    {
        Score = 0;
        BestScore = World.Store.GetInt(BESTSCORE, 0);
        HasNewBestScore = false;
    }

    public void AddScore(int amount)
    {
        Score += amount;
        ScoreUpdated?.Invoke(Score);
        // The test is strict: with a best of 10, reaching 10 leaves the flag false and 11 sets it.
        // A following AddScore(0) compares 11 with 11 and clears it again.
        if (Score > BestScore)
        {
            UpdateHighScore(Score);
            HasNewBestScore = true;
        }
        else
        {
            HasNewBestScore = false;
        }
    }

    public void UpdateHighScore(int newHighScore)
    {
        if (newHighScore <= BestScore) return;
        BestScore = newHighScore;
        World.Store.SetInt(BESTSCORE, BestScore);
        BestScoreUpdated?.Invoke(BestScore);
    }

    void Replays.ICarriedPart.WriteCarried(BinaryWriter w)
    {
        w.Write(Score);
        w.Write(BestScore);
        w.Write(HasNewBestScore);
    }

    void Replays.ICarriedPart.ReadCarried(Replays.CarriedReader r)
    {
        int score = r.Int(0, int.MaxValue, "a negative score");
        int best = r.Int(0, int.MaxValue, "a negative best score");
        bool newBest = r.Bool("a new best");
        // AddScore lifts the best along with the score, so a score above the best is refused. The
        // fields are assigned only after every check, so a refusal leaves them as they were.
        if (best != World.Store.GetInt(BESTSCORE, 0) || score > best) throw Replays.CarriedReader.Impossible("a best score that differs from the saved one");
        Score = score;
        BestScore = best;
        HasNewBestScore = newBest;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        ScoreUpdated = null;
        BestScoreUpdated = null;
    }
}
