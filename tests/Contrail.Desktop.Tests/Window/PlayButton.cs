namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// Starts a run from the start screen, judged by the states the game traces rather than by how long a start
/// usually takes: a press the start screen was not ready for is simply made again.
/// </summary>
internal static class PlayButton
{
    /// <summary>Presses play, where the game says it is, until the run is playing; the position in standard
    /// error just past "state Playing".</summary>
    public static int PressUntilPlaying(GameWindow window)
    {
        int prepared = window.WaitFor("state Prepare");
        int playing = -1;
        for (int i = 0; i < 5 && playing < 0; i++)
        {
            var (x, y) = window.Control("Play", prepared);
            window.Press(x, y);
            playing = window.Game.WaitForError("state Playing", prepared, TimeSpan.FromSeconds(3));
        }
        Assert.True(playing > 0, "the play press did not start the run: " + window.Game.StandardError);
        return playing;
    }
}
