namespace Contrail.Game.Scene;

/// <summary>
/// How a window's frame of any length becomes steps of the game no longer than <see cref="Longest"/>: a hitch
/// (a slow frame, a window being dragged) is flown as several short steps rather than one long one, so the run's
/// recording holds only frame lengths a real machine shows, which the score service checks, and each step keeps
/// its physics within the steps the engine allows a frame. The game time they add up to is what the engine gives
/// one frame, never more than its maximum delta; the real time is the frame's own, up to <see cref="MostSteps"/>
/// steps' worth, past which a frozen window's time is let go, as the game time is.
/// </summary>
public static class FrameSteps
{
    public const float Longest = 1f / 15f;

    /// <summary>Shorter frames are not a real machine's either; the window waits out the rest of such a frame.</summary>
    public const float Shortest = 1f / 480f;

    /// <summary>Bounds the catching up after a freeze; the game steps of the longest frame stay above <see cref="Shortest"/>.</summary>
    public const int MostSteps = 150;

    /// <summary>The number of steps, and each step's game and real length, for a frame of <paramref name="realDelta"/> seconds.</summary>
    public static (int Count, float Game, float Real) For(float realDelta, float maximumDelta)
    {
        float real = float.IsFinite(realDelta) ? Math.Max(0f, realDelta) : 0f;
        if (real <= Longest) return (1, real, real);
        int count = (int)Math.Min(MostSteps, Math.Ceiling(real / Longest));
        float game = Math.Min(real, maximumDelta) / count;
        return (count, game, Math.Min(Longest, real / count));
    }
}
