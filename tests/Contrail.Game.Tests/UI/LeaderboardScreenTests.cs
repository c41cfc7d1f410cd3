/*
 * Tests the leaderboard screen and the submit button through the running game, with a
 * LeaderboardLink that keeps its profile in a temporary folder made for the one test. Open brings
 * the screen up, Type and Erase imitate the keyboard, and Shown reads back what a named text says.
 * The link works in the background on real time, so StepUntil keeps stepping the game until a
 * result arrives. Clean ends a test that made a link, because the link must stop before its folder
 * can go.
 */
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.UI;
using Contrail.Game.Leaderboard;
using Contrail.Game.Progression;
using Contrail.Game.UI;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class LeaderboardScreenTests
{
    /// <summary>
    /// A new GUID on each call keeps tests from reading one another's profile. Only the path is
    /// made here, which is why Clean checks that the folder exists.
    /// </summary>
    private static string NewFolder() => Path.Combine(Path.GetTempPath(), "contrail-leaderboard-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Goes through the button on the game-over UI, though the callers have played no run. The
    /// assert makes sure the screen is really up before a test reads from it.
    /// </summary>
    private static LeaderboardScreen Open(GameHarness h)
    {
        h.Press(h.Find(Ui.gameOverUI!, "Leaderboard"));
        var screen = Ui.leaderboardUI!.GetComponent<LeaderboardScreen>()!;
        Assert.True(screen.GameObject.ActiveInHierarchy);
        return screen;
    }

    private static Text Shown(GameHarness h, string name) => h.Find(Ui.leaderboardUI!, name).GetComponent<Text>()!;

    /// <summary>Types as the window's keyboard does: each character arrives in the typed queue while its key reads as held.</summary>
    private static void Type(GameHarness h, string text)
    {
        // Runes rather than chars, so a character made of a surrogate pair would arrive as one.
        foreach (var rune in text.EnumerateRunes())
        {
            var input = h.World.Input;
            input.Type(rune.Value);
            // The bindings make Space confirm and Backspace back: in the field they only type.
            if (rune.Value == ' ') input.SetKey(Key.Confirm, true);
            // One frame per character, with the key let go afterwards, so two spaces in a row are
            // two presses and not one long one.
            h.Step();
            input.SetKey(Key.Confirm, false);
        }
    }

    /// <summary>
    /// Sends the erase together with a held Back, as a real Backspace would. The second frame runs
    /// with the key up, so that the next call starts with a fresh press.
    /// </summary>
    private static void Erase(GameHarness h)
    {
        h.World.Input.Erase();
        h.World.Input.SetKey(Key.Back, true);
        h.Step();
        h.World.Input.SetKey(Key.Back, false);
        h.Step();
    }

    /// <summary>
    /// The limit is measured on the wall clock because the awaited work runs outside game time. The
    /// short sleep gives that work a chance to run between frames. A condition that already holds
    /// costs no frame.
    /// </summary>
    private static void StepUntil(GameHarness h, Func<bool> done, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, $"waited 20 s for {what}");
            h.Step();
            Thread.Sleep(5);
        }
    }

    /// <summary>The link's background work ends first: a profile may still be on its way to the disk.</summary>
    private static void Clean(LeaderboardLink link, string data)
    {
        // The tests also declare the link with using, so Dispose runs a second time when they end
        // and has to allow that.
        link.Dispose();
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void The_name_field_types_erases_caps_and_keeps_only_a_name_the_service_takes()
    {
        string data = NewFolder();
        using var link = new LeaderboardLink(data, TimeSpan.FromSeconds(5), () => DateTime.UtcNow);
        var h = GameHarness.Start(leaderboard: link);
        var screen = Open(h);
        Assert.Contains("Set a score service address", Shown(h, "Board message").Content);
        Assert.Equal("Name: not set", Shown(h, "Your name").Content);

        h.Press(h.Find(Ui.leaderboardUI!, "Change name"));
        Assert.True(screen.IsEditing);
        Assert.True(h.World.Input.IsCaptured);
        // Nine characters typed and one erased leave "Ace Pilo". The underscore expected on screen
        // belongs to the display only; the stored name has none.
        Type(h, "Ace Pilot");
        Erase(h);
        Assert.True(screen.field!.IsEditing, "space and backspace type in the field, they neither confirm nor leave");
        Assert.Equal("Ace Pilo_", Shown(h, "Typed").Content);
        h.Tap(Key.TextConfirm);
        Assert.False(screen.IsEditing);
        // The capture has to end with the editing, or later keys would not reach the game.
        Assert.False(h.World.Input.IsCaptured);
        Assert.True(Ui.leaderboardUI!.ActiveSelf, "confirming the field leaves the screen open");
        Assert.Equal("Ace Pilo", link.Profile.Name);
        Assert.Equal("Name: Ace Pilo", Shown(h, "Your name").Content);

        // Twenty-five typed, twenty kept; cancel keeps the old name.
        h.Press(h.Find(Ui.leaderboardUI!, "Change name"));
        Type(h, new string('x', 25));
        Assert.Equal(20, screen.field!.Draft.Length);
        h.Tap(Key.TextCancel);
        Assert.False(screen.IsEditing);
        Assert.Equal("Ace Pilo", link.Profile.Name);

        // Nothing printable: the field closes all the same and says why; the name stays.
        h.Press(h.Find(Ui.leaderboardUI!, "Change name"));
        // Eight erasures match the eight characters of "Ace Pilo", so a draft that opens with the
        // old name is empty before the typing starts.
        for (int i = 0; i < 8; i++) Erase(h);
        // Three spaces and a zero-width space. .NET does not count the latter as white space, so
        // trimming alone would leave a name of one invisible character.
        Type(h, "   \u200B");
        h.Press(h.Find(Ui.leaderboardUI!, "Keep"));
        Assert.False(screen.IsEditing);
        Assert.Equal("Ace Pilo", link.Profile.Name);
        Assert.Contains("1 to 20 printable", Shown(h, "Status").Content);

        // Kept in its own file, which a later start reads.
        StepUntil(h, () => LeaderboardProfile.Read(data).Name == "Ace Pilo", "the profile on disk");
        h.Tap(Key.Back);
        Assert.False(Ui.leaderboardUI!.ActiveSelf);
        Clean(link, data);
    }

    /// <summary>
    /// The refused rows are another scheme, a user and password inside the address, and no scheme
    /// at all. The accepted ones show that a path and a port are allowed.
    /// </summary>
    [Theory]
    [InlineData("ftp://scores.example", false)]
    [InlineData("http://user:pw@scores.example", false)]
    [InlineData("scores.example", false)]
    [InlineData("https://scores.example/contrail", true)]
    [InlineData("http://127.0.0.1:5180", true)]
    public void The_address_field_takes_only_an_http_or_https_host(string typed, bool taken)
    {
        string data = NewFolder();
        using var link = new LeaderboardLink(data, TimeSpan.FromSeconds(5), () => DateTime.UtcNow);
        var h = GameHarness.Start(leaderboard: link);
        Open(h);
        h.Press(h.Find(Ui.leaderboardUI!, "Change address"));
        Type(h, typed);
        h.Tap(Key.TextConfirm);
        // The folder is new, so the profile starts without an address and any length means the
        // typed one was taken. An accepted address is compared by its start only, which allows
        // something to be added at its end.
        Assert.Equal(taken, link.Profile.Address.Length > 0);
        if (!taken) Assert.Contains("http:// or https://", Shown(h, "Status").Content);
        else Assert.StartsWith(typed, link.Profile.Address);
        Clean(link, data);
    }

    [Fact]
    public void A_service_that_cannot_be_reached_is_said_in_the_window_and_the_game_goes_on()
    {
        string data = NewFolder();
        // A port nobody listens on: the connection is refused at once.
        new LeaderboardProfile("Ace", "http://127.0.0.1:9/").Write(data);
        // Made after the profile is written, so the link finds a name and an address and the
        // screen can ask for the board at once.
        using var link = new LeaderboardLink(data, TimeSpan.FromSeconds(5), () => DateTime.UtcNow);
        var h = GameHarness.Start(leaderboard: link);
        Open(h);
        // Read before any waiting: the request is still under way here, and its failure shows only
        // after further frames.
        Assert.Equal("Loading…", Shown(h, "Board message").Content);
        StepUntil(h, () => link.State == BoardState.Failed, "the failed board");
        Assert.Contains("cannot be reached", Shown(h, "Board message").Content);
        // Every row keeps its Watch button, quiet, and pressing one asks for nothing.
        var watch = h.Find(h.Find(Ui.leaderboardUI!, "Board"), "Watch");
        Assert.Equal("–", watch.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.Content);
        h.Press(watch);
        // Still null after the press, so a row without a run behind it starts no download.
        Assert.Null(link.LastFetched);
        Clean(link, data);
    }

    [Fact]
    public void Without_a_link_the_screen_says_so_and_its_controls_work_the_same()
    {
        var h = GameHarness.Start();
        var screen = Open(h);
        Assert.Equal("The leaderboard is not available here", Shown(h, "Status").Content);
        // A null ShownAircraft stands for all aircraft. Next leaves that entry and Previous
        // returns to it.
        h.Press(h.Find(Ui.leaderboardUI!, "Next aircraft"));
        Assert.NotNull(screen.ShownAircraft);
        h.Press(h.Find(Ui.leaderboardUI!, "Previous aircraft"));
        Assert.Null(screen.ShownAircraft);
        Assert.Equal("All aircraft", Shown(h, "Shown aircraft").Content);
        h.Press(h.Find(Ui.leaderboardUI!, "Later page"));
        // Pages count from zero with ten ranks each, so page 1 begins at 1 * 10 + 1 = 11.
        Assert.Equal(1, screen.Page);
        Assert.Equal("11–20 of the top 100", Shown(h, "Page").Content);
        h.Press(h.Find(Ui.leaderboardUI!, "Change address"));
        Assert.True(screen.IsEditing);
        h.Tap(Key.GamepadB);
        Assert.False(screen.IsEditing);
        h.Press(h.Find(Ui.leaderboardUI!, "Close"));
        Assert.False(Ui.leaderboardUI!.ActiveSelf);
    }

    /// <summary>
    /// With both the name and the address missing, the address is asked for first, as the first row
    /// shows. The row with two runs checks that the button still works after a restart.
    /// </summary>
    [Theory]
    [InlineData("", "", 1, false, "Set a score service address")]
    [InlineData("", "http://127.0.0.1:9/", 1, false, "Set your name")]
    [InlineData("Ace", "", 1, false, "Set a score service address")]
    [InlineData("Ace", "http://127.0.0.1:9/", 1, true, "")]
    [InlineData("Ace", "http://127.0.0.1:9/", 2, true, "")]
    public void Submit_shows_after_a_new_best_and_is_on_only_with_a_name_and_an_address(string name, string address, int runs, bool on, string said)
    {
        string data = NewFolder();
        new LeaderboardProfile(name, address).Write(data);
        using var link = new LeaderboardLink(data, TimeSpan.FromSeconds(5), () => DateTime.UtcNow);
        // A stored best of 0 is put in place before the game starts, so that even a run of a
        // second or so sets a new best.
        var h = GameHarness.Start(leaderboard: link, history: Contrail.Game.History.RunHistory.Empty(), before: s => s.SetInt(ScoreManager.BESTSCORE, 0));
        h.Press(Ui.playBtn);
        for (int run = 1; run <= runs; run++)
        {
            // A later run goes through the game-over screen's restart and beats the earlier, shorter one.
            if (run > 1) h.Press(Ui.restartBtn);
            // Of two runs the first lasts 0.5 s and the second 1.5 s, so the last one is the
            // longer and ends with a new best.
            h.StepSeconds(run < runs ? 0.5 : 1.5);
            h.Game.GameOver();
            h.StepSeconds(run < runs ? 2 : 0.7);
        }
        Assert.Equal(runs, Contrail.Game.Run.GameManager.Runs);
        Assert.True(ScoreManager.Instance!.HasNewBestScore, $"score {ScoreManager.Instance.Score}, best {ScoreManager.Instance.BestScore}, state {h.Game.GameState}");
        // A restart builds the scene again, and the button with it.
        var submit = Ui.submitRunBtn!;
        // Shown over the crash picture, which only the first run of this harness has on disk; on or off whether shown or not.
        if (runs == 1) Assert.True(submit.GameObject.ActiveInHierarchy);
        Assert.Equal(SubmitRunButton.Label, submit.label!.Content);
        Assert.Equal(on, submit.IsOn);
        if (!on)
        {
            // Called directly, so it takes effect although the button is off. The press must
            // explain what is missing and send nothing.
            Ui.SubmitRunBtn();
            Assert.False(submit.IsOn);
            // What the press says is told on the note's plate; the pill keeps its own words.
            Assert.Contains(said, submit.note!.Content);
            Assert.Equal(SubmitRunButton.Label, submit.label.Content);
            Assert.False(link.Sending);
        }
        Clean(link, data);
    }

    [Fact]
    public void Without_a_new_best_there_is_no_submit()
    {
        // A run of one second cannot beat 5000, so the game-over screen comes up without the
        // button.
        var h = GameHarness.Start(before: s => s.SetInt(ScoreManager.BESTSCORE, 5000));
        h.Press(Ui.playBtn);
        h.StepSeconds(1);
        h.Game.GameOver();
        h.StepSeconds(0.7);
        Assert.True(Ui.gameOverUI!.ActiveInHierarchy);
        Assert.False(Ui.submitRunBtn!.GameObject.ActiveInHierarchy);
    }
}
