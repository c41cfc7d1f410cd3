using Contrail.Engine.Core;
using Contrail.Game.Services;

namespace Contrail.Game.Progression;

/// <summary>The run's score in seconds survived and the stored best score; a service that survives loads.</summary>
public sealed class ScoreManager : Component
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

    internal static void ResetStatics()
    {
        Instance = null;
        ScoreUpdated = null;
        BestScoreUpdated = null;
    }
}
