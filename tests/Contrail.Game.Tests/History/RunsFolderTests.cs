/*
 * Checks which files RunsFolder.Prune leaves in a data folder's runs folder, and which names count
 * as replays. The pruning tests write small placeholder files, since only names and history
 * entries matter here, then compare the returned count and the files left with what the history
 * should keep. An empty history is tried both with a history file that cannot be read and with
 * none.
 */
using Contrail.Game.History;

namespace Contrail.Game.Tests.History;

public class RunsFolderTests
{
    [Fact]
    public void Pruning_keeps_the_last_twenty_and_each_aircrafts_best_and_removes_leftovers_but_nothing_else()
    {
        var data = Directory.CreateTempSubdirectory("contrail-runs-folder").FullName;
        var folder = Directory.CreateDirectory(RunsFolder.PathIn(data)).FullName;
        var start = new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
        var history = new List<RunEntry>();
        string[] aircraft = ["Swift", "Talon", "Nova"];
        // Aircraft take turns, so Swift has i = 0, 3, 6 and so on, Talon 1, 4, 7, and Nova 2, 5,
        // 8.
        for (int i = 0; i < 40; i++)
        {
            // Talon's best is an early run, Nova's an early one too; Swift's best is among the recent ones.
            int seconds = aircraft[i % 3] switch { "Talon" => i == 1 ? 500 : 10, "Nova" => i == 2 ? 400 : 20, _ => i == 36 ? 300 : 30 };
            string name = RunsFolder.ReplayName(start.AddMinutes(i), 1);
            File.WriteAllText(Path.Combine(folder, name), "x");
            history.Add(new RunEntry { EndUtc = start.AddMinutes(i), Seconds = seconds, Aircraft = aircraft[i % 3], Replay = name, RunNumber = 1 });
        }
        // A run kept without a replay, leftovers of unfinished writes, the session being written and someone else's file.
        history.Add(new RunEntry { EndUtc = start.AddHours(2), Seconds = 900, Aircraft = "Gemini" });
        File.WriteAllText(Path.Combine(folder, RunsFolder.ReplayName(start, 7) + ".tmp"), "x");
        File.WriteAllText(Path.Combine(folder, "20260601-070000-000-0.session"), "x");
        // Differs from the file above only in its time, but is passed as the live session and so
        // must stay.
        File.WriteAllText(Path.Combine(folder, "20260601-090000-000-0.session"), "x");
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "mine");

        int removed = RunsFolder.Prune(data, history, liveSession: "20260601-090000-000-0.session", log: null);

        var left = Directory.GetFiles(folder).Select(Path.GetFileName).ToHashSet();
        // The last twenty runs include the one that kept no replay.
        var expected = history.TakeLast(RunsFolder.RecentKept).Where(r => r.Replay is not null).Select(r => r.Replay!).ToHashSet();
        // Talon's and Nova's bests are older than the last twenty and stay only as bests; Swift's,
        // at i = 36, is already among the recent.
        expected.Add(history[1].Replay!);
        expected.Add(history[2].Replay!);
        expected.Add("20260601-090000-000-0.session");
        expected.Add("notes.txt");
        Assert.Equal(expected.Order(), left.Order());
        // Of 40 replays, 19 stay as recent and 2 as bests, so 19 go; the .tmp file and the old
        // session make it 21.
        Assert.Equal(40 - 19 - 2 + 2, removed);
        Assert.True(left.Count <= RunsFolder.RecentKept + aircraft.Length + 2);
    }

    [Fact]
    public void A_history_that_gives_no_run_while_its_file_holds_something_removes_no_replay()
    {
        var data = Directory.CreateTempSubdirectory("contrail-runs-unread").FullName;
        var folder = Directory.CreateDirectory(RunsFolder.PathIn(data)).FullName;
        string best = RunsFolder.ReplayName(new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc), 1);
        File.WriteAllText(Path.Combine(folder, best), "x");
        // The file holds something but yields no run. An empty history then proves nothing about
        // the replays, so pruning must remove none and log one message.
        File.WriteAllText(RunHistoryFile.PathIn(data), "damaged beyond reading\n");
        var log = new List<string>();

        Assert.Equal(0, RunsFolder.Prune(data, [], liveSession: null, log: log.Add));
        Assert.True(File.Exists(Path.Combine(folder, best)));
        Assert.Single(log);

        // With no history file at all, the folder's replays belong to no run and go.
        File.Delete(RunHistoryFile.PathIn(data));
        // The same empty list as before, but now without a file, so the one replay is removed.
        Assert.Equal(1, RunsFolder.Prune(data, [], liveSession: null, log: null));
    }

    /// <summary>
    /// The right ending is not enough: a name with a path in it is refused, as are an unfinished
    /// .tmp and an empty name.
    /// </summary>
    [Theory]
    [InlineData("20260601-080000-000-1.replay", true)]
    [InlineData("../settings.txt", false)]
    [InlineData("/etc/passwd.replay", false)]
    [InlineData("..\\20260601.replay", false)]
    [InlineData("20260601-080000-000-1.replay.tmp", false)]
    [InlineData("", false)]
    public void Only_names_the_game_makes_itself_count_as_replays(string name, bool ours) => Assert.Equal(ours, RunsFolder.IsReplayName(name));
}
