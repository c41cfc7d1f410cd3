/*
 * Gives WatchPlayer.Open four entries that cannot be played and checks that each returns null with
 * fitting words: no name, a name leading out of the runs folder, a name without a file, and a file
 * with the wrong content.
 */
using Contrail.Desktop.Hosting;
using Contrail.Desktop.Platform;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.History;

namespace Contrail.Desktop.Tests.History;

public class WatchOpeningTests
{
    [Fact]
    public void A_missing_damaged_or_foreign_replay_is_refused_with_its_reason_before_anything_plays()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-watch-opening").FullName;
        var runs = Directory.CreateDirectory(RunsFolder.PathIn(dir)).FullName;
        var damaged = "20260101-120000-000-1.replay";
        File.WriteAllBytes(Path.Combine(runs, damaged), "this is not really a replay"u8.ToArray());
        // This file exists, so "not kept" for ../settings.txt shows that the name itself was
        // refused; a missing file would say "cannot read".
        File.WriteAllText(Path.Combine(dir, "settings.txt"), "not a replay either");
        var app = new DesktopAppServices(dir, log: TextWriter.Null);
        var ads = AdNetworkSettings.For(AdFill.Off);

        foreach (var (replay, words) in new[]
        {
            ((string?)null, "not kept"),
            ("../settings.txt", "not kept"),
            ("20260101-120000-000-9.replay", "cannot read"),
            (damaged, "not a Contrail replay"),
        })
        {
            var entry = new RunEntry { Seconds = 5, Aircraft = "Swift", Replay = replay, RunNumber = 1 };
            Assert.Null(WatchPlayer.Open(dir, entry, ads, app, out var problem));
            Assert.Contains(words, problem);
        }
    }
}
