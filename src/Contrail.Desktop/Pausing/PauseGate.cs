namespace Contrail.Desktop.Pausing;

/// <summary>
/// Decides, frame by frame, whether the game runs: a pause key or the window going out of sight stops a run,
/// and any pause key, a click or the gamepad's A lets it go on after a short 3-2-1, so that the first frame
/// back does not catch the player unready.
/// </summary>
public sealed class PauseGate
{
    /// <summary>Real seconds each number of the countdown stays on screen.</summary>
    public const float BeatSeconds = 0.6f;

    public const int CountdownBeats = 3;

    public PausePhase Phase { get; private set; }

    /// <summary>Real seconds left before the game goes on, while counting down.</summary>
    public float CountdownLeft { get; private set; }

    /// <summary>The number the countdown shows: 3, 2, then 1; 0 when not counting down.</summary>
    public int CountdownNumber =>
        Phase == PausePhase.CountingDown ? Math.Clamp((int)MathF.Ceiling(CountdownLeft / BeatSeconds), 1, CountdownBeats) : 0;

    public bool GameRuns => Phase == PausePhase.Running;

    /// <param name="signals">This frame's input and window events.</param>
    /// <param name="realDelta">Real seconds since the last frame.</param>
    /// <param name="canPause">A run is in progress; elsewhere there is nothing to pause.</param>
    public void Update(in PauseSignals signals, float realDelta, bool canPause)
    {
        switch (Phase)
        {
            case PausePhase.Running:
                if (canPause && (signals.PausePressed || signals.FocusLost)) Phase = PausePhase.Paused;
                break;
            case PausePhase.Paused:
                if (!canPause) Phase = PausePhase.Running;
                else if (!signals.FocusLost && (signals.PausePressed || signals.ResumePressed)) StartCountdown();
                break;
            case PausePhase.CountingDown:
                if (signals.FocusLost || signals.PausePressed)
                {
                    Phase = PausePhase.Paused;
                    CountdownLeft = 0f;
                    break;
                }
                CountdownLeft -= Math.Max(0f, realDelta);
                if (CountdownLeft <= 0f)
                {
                    CountdownLeft = 0f;
                    Phase = PausePhase.Running;
                }
                break;
        }
    }

    private void StartCountdown()
    {
        Phase = PausePhase.CountingDown;
        CountdownLeft = BeatSeconds * CountdownBeats;
    }
}
