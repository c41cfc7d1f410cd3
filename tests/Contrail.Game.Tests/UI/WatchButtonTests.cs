/*
 * Checks that the watch buttons leave a request in the app's Watch collection for the host to
 * take: a kept run as its own RunEntry, the run just flown as null. One run in the history has a
 * replay and one has none, so both kinds of row are pressed. TryTake removes what it returns, so a
 * later failure to take means that nothing more was asked.
 */
using Contrail.Engine.UI;
using Contrail.Game.History;
using static Contrail.Game.Tests.UI.ScreenHarness;

namespace Contrail.Game.Tests.UI;

public class WatchButtonTests
{
    [Fact]
    public void Watch_asks_the_host_for_a_kept_run_only_and_the_game_over_screen_asks_for_the_run_just_flown()
    {
        var kept = new RunEntry { EndUtc = new DateTime(2026, 4, 1, 10, 0, 0, DateTimeKind.Utc), Seconds = 75, Aircraft = "Swift", Replay = "20260401-100000-000-2.replay", RunNumber = 2 };
        var lost = new RunEntry { EndUtc = new DateTime(2026, 4, 1, 10, 5, 0, DateTimeKind.Utc), Seconds = 20, Aircraft = "Talon" };
        var h = GameHarness.Start(history: new RunHistory([kept, lost]));
        h.Press(h.Find(Ui.gameOverUI!, "Your runs"));
        var screen = Ui.historyUI!;
        var recent = h.Find(screen, "Recent");
        var watches = new List<Button>();
        // Collects the buttons of the direct children in child order, so the index is the row: two
        // runs and one empty row make three.
        for (int i = 0; i < recent.Transform.ChildCount; i++)
            if (recent.Transform.GetChild(i).GameObject.GetComponent<Button>() is { } b) watches.Add(b);
        Assert.Equal(3, watches.Count);
        var requests = h.App.Watch;

        // Newest first: the Talon run kept no replay, so its button asks for nothing.
        watches[0].Submit();
        h.Step();
        Assert.False(requests.TryTake(out _));
        watches[1].Submit();
        h.Step();
        Assert.True(requests.TryTake(out var asked));
        Assert.Same(kept, asked);
        // An empty row still has its button in place, so the screen's controls never depend on the history.
        Assert.True(watches[2].GameObject.ActiveInHierarchy);

        var best = h.Find(screen, "Swift").Transform.Find("Watch")!.GameObject.GetComponent<Button>()!;
        best.Submit();
        h.Step();
        Assert.True(requests.TryTake(out asked));
        Assert.Same(kept, asked);

        Ui.WatchRunBtn();
        // The request itself is null here, so the return value of TryTake is what tells it from no
        // request at all.
        Assert.True(requests.TryTake(out asked));
        Assert.Null(asked);
        Assert.False(requests.TryTake(out _));
    }
}
