using Contrail.Desktop.Tests.SavedData;

namespace Contrail.Desktop.Tests.Window;

/// <summary>Two copies of the game started at the same moment on one display and one data folder.</summary>
public class TwoCopiesWindowTests
{
    private const string Playing = "measuring garbage and pacing";
    private const string PausedForFocus = "the run is paused until the player resumes it";
    private const string SecondCopy = "another copy of the game is using the same data folder";

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void Both_copies_run_and_each_says_why_it_saves_nothing_or_stands_still(bool folderUsedBefore)
    {
        using var display = TestDisplay.Open();
        string dir = Shell.NewFolder();
        if (folderUsedBefore)
        {
            File.WriteAllText(Path.Combine(dir, "window.txt"), "x=40\ny=30\nwidth=540\nheight=960\nfullscreen=false\n");
            File.WriteAllText(Path.Combine(dir, "settings.lock"), "");
        }
        // Flying at once, so that a window losing the focus to the other has a run to pause.
        string[] args = ["--window", "540x960", "--data-dir", dir, "--autopilot"];
        using var first = GameProcess.Start(args, display.Name, environment: GameWindow.Traces);
        using var second = GameProcess.Start(args, display.Name, environment: GameWindow.Traces);
        GameProcess[] copies = [first, second];

        // Each copy either plays on until its game clock is past the warm-up, or says its run was paused.
        var until = DateTime.UtcNow + GameWindow.Deadline;
        foreach (var copy in copies)
        {
            while (!copy.StandardError.Contains(Playing) && !copy.StandardError.Contains(PausedForFocus))
            {
                Assert.False(copy.HasExited, $"a copy ended (status {(copy.HasExited ? copy.ExitCode : 0)}) before it played: {copy.StandardError}");
                Assert.True(DateTime.UtcNow < until, "a copy neither played on nor said it paused: " + copy.StandardError);
                Thread.Sleep(50);
            }
        }
        foreach (var copy in copies)
        {
            // A window the copy drew in can be a moment from being listed on a loaded machine.
            string[] ids;
            while ((ids = XDo.Run(display.Name, "search", "--all", "--onlyvisible", "--pid", copy.Pid.ToString(), "--name", "Contrail")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)).Length == 0 && DateTime.UtcNow < until && !copy.HasExited)
            {
                Thread.Sleep(50);
            }
            Assert.True(ids.Length == 1, $"copy {copy.Pid} has {ids.Length} windows");
            WindowCloser.Close(display.Name, ids[0]);
        }
        foreach (var copy in copies) Assert.True(copy.WaitForExit(GameWindow.Deadline), "a copy did not end when its window was closed: " + copy.StandardError);

        var lines = copies.Select(c => HeadlessTests.LastJson(c.StandardOutput)).ToArray();
        for (int i = 0; i < copies.Length; i++)
        {
            var (copy, line) = (copies[i], lines[i]);
            Assert.True(copy.ExitCode == 0, $"status {copy.ExitCode}: {copy.StandardError}");
            Assert.True(line.GetProperty("framesShown").GetInt32() > 30, $"a copy stopped drawing early: {line}");
            bool readOnly = line.GetProperty("readOnly").GetBoolean();
            Assert.True(readOnly == copy.StandardError.Contains(SecondCopy), $"readOnly {readOnly} in {line}, said: {copy.StandardError}");
            bool paused = line.GetProperty("paused").GetBoolean();
            int focusPauses = line.GetProperty("focusPauses").GetInt32();
            // A copy whose game clock stood still says so: paused for the focus, in its log and its line.
            if (line.GetProperty("gameSeconds").GetDouble() < 5)
            {
                Assert.True(paused && focusPauses >= 1, $"a copy stood still without saying why: {line}");
                Assert.Contains(PausedForFocus, copy.StandardError);
            }
            Assert.True(focusPauses > 0 == copy.StandardError.Contains(PausedForFocus), $"{focusPauses} pauses in {line}, said: {copy.StandardError}");
        }
        Assert.Equal(1, lines.Count(l => l.GetProperty("readOnly").GetBoolean()));
        // The copy that saves nothing leaves the window's place to the other.
        Assert.True(File.Exists(Path.Combine(dir, "window.txt")));
    }
}
