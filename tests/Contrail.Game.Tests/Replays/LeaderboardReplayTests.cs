/*
 * Drives the leaderboard screen by pointer and keys, flies for a while, and then checks that the
 * recording gives the verdict "same". The local functions Click and Tap both go through Frame,
 * which sets the input, runs one frame of the session and records it; they share the pointer, the
 * button state and the clock. The recorder is finished and the first game shut down before the
 * file is read and a second session is started from it, since the UI is reached through a static
 * instance.
 */
using System.Numerics;
using Contrail.Engine.Audio;
using Contrail.Engine.Input;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Game.Leaderboard;
using Contrail.Game.Replays;
using Contrail.Game.Scene;
using Contrail.Game.UI;

namespace Contrail.Game.Tests.Replays;

/// <summary>
/// A session that visits the leaderboard, types a name and then flies is recorded with a link to a service; played
/// back without any link (as the score service and the run player do, and without the typed characters, which
/// are not recorded) it flies the same.
/// </summary>
public class LeaderboardReplayTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc);

    [Fact]
    public void A_session_that_typed_a_name_on_the_leaderboard_plays_back_the_same_without_the_network_or_the_text()
    {
        var folder = Directory.CreateTempSubdirectory("contrail-leaderboard-replay").FullName;
        // The address is a loopback one, so the link's requests stay on this machine.
        new LeaderboardProfile("", "http://127.0.0.1:9/").Write(folder);
        var link = new LeaderboardLink(folder, TimeSpan.FromSeconds(5), () => Start);
        var path = Path.Combine(folder, "run.replay");
        var app = new HeadlessAppServices(folder, TextWriter.Null);
        var options = new GameOptions { Leaderboard = link, Ads = Contrail.Game.Ads.Simulated.AdNetworkSettings.For(Contrail.Game.Ads.Simulated.AdFill.Off) };
        var session = GameSession.Start(new MemorySettingsStore(), new RecordingAudioBackend(), app, 3, Start, TimeSpan.Zero, options, null, (_, e) => throw e);
        var input = session.World.Input;
        using (var recorder = ReplayRecorder.Start(path, RunRecording.Header("test", 3, Start, TimeSpan.Zero, null, options, Array.Empty<byte>())))
        {
            var utc = Start;
            Vector2 pointer = new(270f, 480f);
            bool held = false;
            // The action runs first, so keys and characters it sets are seen by this very frame.
            // The snapshot is recorded before the next call can change the input.
            void Frame(Action? before = null)
            {
                before?.Invoke();
                input.SetPointer(pointer, held);
                session.World.Drawing.ScreenWidth = 540;
                session.World.Drawing.ScreenHeight = 960;
                utc = utc.AddTicks(TimeSpan.TicksPerSecond / 60);
                session.RunFrame(1f / 60, 1f / 60, utc, null);
                recorder.Record(new ReplayFrame(1f / 60, 1f / 60, utc.Ticks, 540, 960, input.Snapshot()));
            }
            // Looks on the game-over screen first and then on the leaderboard, presses at the
            // button's centre for one frame and releases in the next. One more frame lets the
            // result settle before the caller goes on.
            void Click(string name)
            {
                var target = Find(UIManager.Instance!.gameOverUI!, name)
                    ?? Find(UIManager.Instance!.leaderboardUI!, name);
                Assert.NotNull(target);
                pointer = target!.GetComponent<Engine.UI.RectTransform>()!.ScreenCenter;
                held = true;
                Frame();
                held = false;
                Frame();
                Frame();
            }
            // The extra action and the key press land in the same frame, as when one keystroke
            // gives both a character and a key; the release comes a frame later.
            void Tap(Key key, Action? with = null)
            {
                Frame(() => { with?.Invoke(); input.SetKey(key, true); });
                Frame(() => input.SetKey(key, false));
            }

            for (int i = 0; i < 30; i++) Frame();
            Click("Leaderboard");
            for (int i = 0; i < 30; i++) Frame(link.Poll);
            Click("Change name");
            var screen = UIManager.Instance!.leaderboardUI!.GetComponent<LeaderboardScreen>()!;
            Assert.True(screen.IsEditing);
            foreach (char c in "Ace Pilot")
            {
                // The space arrives together with Confirm, which must not end the editing, or the
                // letters of "Pilot" after it would be lost.
                if (c == ' ') Tap(Key.Confirm, () => input.Type(c));
                else Frame(() => input.Type(c));
            }
            // While editing, Back goes with an erase: it removes the final "t", giving "Ace Pilo",
            // and leaves the editor open. TextConfirm then ends the editing, and only the next
            // Back closes the screen.
            Tap(Key.Back, input.Erase);
            Tap(Key.TextConfirm);
            Assert.False(screen.IsEditing);
            Assert.Equal("Ace Pilo", link.Profile.Name);
            Tap(Key.Back);
            Assert.False(screen.GameObject.ActiveSelf);
            Click("Play");
            // Fifteen seconds of flight, steering left for 40 frames in every 120, so that a
            // difference left by the menus has time to show in the end report.
            for (int i = 0; i < 900; i++) Frame(() => input.SetKey(Key.Left, i % 120 < 40));
            // Has to come before the block ends and while the game is still live, as the outcome
            // is taken from its current report.
            recorder.Finish(ReplayOutcome.Of(recorder.Frames, session.Game.Report(), crashed: false));
        }
        Assert.Equal(1, session.Game.Report().Runs);
        session.Game.Shutdown();
        link.Dispose();

        var file = ReplayFile.Read(path);
        // Holds the starting data the session runs on, so it stays open until the playback is
        // over.
        using var saved = ReplayStore.Open(file.Header.SavedData);
        var playback = new ReplayPlayback(file, ReplayPlayback.StartSession(file, saved, new RecordingAudioBackend(), new HeadlessAppServices(saved.Folder, TextWriter.Null), null));
        while (!playback.Done) playback.Step(null);
        Assert.Equal("same", playback.Verdict());
        playback.Session.Game.Shutdown();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Searches depth first and counts the root itself. Objects that are not active are passed
    /// over, and null lets Click try the other screen.
    /// </summary>
    private static Engine.Core.GameObject? Find(Engine.Core.GameObject root, string name)
    {
        if (root.Name == name && root.ActiveInHierarchy) return root;
        for (int i = 0; i < root.Transform.ChildCount; i++)
        {
            if (Find(root.Transform.GetChild(i).GameObject, name) is { } found) return found;
        }
        return null;
    }
}
