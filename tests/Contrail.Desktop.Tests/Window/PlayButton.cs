namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// Starts a run from the start screen of a game begun with CONTRAIL_TRACE_STATES=1, judged by the states the
/// game prints rather than by how long a start usually takes: a busy machine may open the window late or miss
/// a press, and the start screen simply waits for the next one.
/// </summary>
internal static class PlayButton
{
    public static readonly IReadOnlyDictionary<string, string> TraceStates = new Dictionary<string, string> { ["CONTRAIL_TRACE_STATES"] = "1" };

    /// <summary>Presses play at (<paramref name="x"/>, <paramref name="y"/>) until the run is playing; the
    /// position in standard error just past "state Playing".</summary>
    public static int PressUntilPlaying(GameProcess game, string display, string window, int x, int y)
    {
        int prepared = game.WaitForError("state Prepare", 0, TimeSpan.FromSeconds(60));
        Assert.True(prepared > 0, "the start screen never came: " + game.StandardError);
        int playing = -1;
        for (int i = 0; i < 5 && playing < 0; i++)
        {
            XDo.Press(display, window, x, y);
            playing = game.WaitForError("state Playing", prepared, TimeSpan.FromSeconds(3));
        }
        Assert.True(playing > 0, "the play press did not start the run: " + game.StandardError);
        return playing;
    }
}
