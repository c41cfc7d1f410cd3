/*
 * Records an autopilot session to a file, plays it back in a new session and expects the verdict
 * "same", then damages the file and expects reading to refuse it. Record and the playback share
 * nothing but the file: its header gives the seed, start and options, and its frames give the
 * times and input.
 */
using Contrail.Engine.Audio;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Game.Replays;
using Contrail.Game.Scene;

namespace Contrail.Game.Tests.Replays;

public class ReplayRoundTripTests
{
    private static readonly DateTime Start = new(2026, 3, 1, 9, 30, 0, DateTimeKind.Utc);

    /// <summary>Records an autopilot session in this process, as the window does, frame by frame.</summary>
    private static string Record(string folder, int seed, int frames)
    {
        var path = Path.Combine(folder, "run.replay");
        var app = new HeadlessAppServices(folder, TextWriter.Null);
        var options = new GameOptions { Autopilot = true, StartAtOnce = true };
        var session = GameSession.Start(new MemorySettingsStore(), new RecordingAudioBackend(), app, seed, Start, TimeSpan.FromHours(1), options, null, (_, e) => throw e);
        // Seed, start time and the one-hour offset repeat those given to the session above; if
        // they differed, the playback would start from another state.
        using var recorder = ReplayRecorder.Start(path, RunRecording.Header("test", seed, Start, TimeSpan.FromHours(1), null, options, Array.Empty<byte>()));
        var utc = Start;
        for (int i = 0; i < frames; i++)
        {
            // Whole-number division gives 166,666 ticks, slightly less than 1/60 s. The recorded
            // ticks are the ones the session ran with, so the playback sees the same clock.
            utc = utc.AddTicks(TimeSpan.TicksPerSecond / 60);
            session.RunFrame(1f / 60, 1f / 60, utc, null);
            recorder.Record(new ReplayFrame(1f / 60, 1f / 60, utc.Ticks, 540, 960, session.World.Input.Snapshot()));
        }
        recorder.Finish(ReplayOutcome.Of(recorder.Frames, session.Game.Report(), crashed: false));
        session.Game.Shutdown();
        return path;
    }

    [Fact]
    public void A_run_recorded_in_process_plays_back_to_the_same_end_and_a_flipped_byte_is_refused()
    {
        var folder = Directory.CreateTempSubdirectory("contrail-replay-round-trip").FullName;
        var path = Record(folder, seed: 5, frames: 1500);

        var file = ReplayFile.Read(path);
        Assert.Equal(1500, file.Frames.Length);
        Assert.True(file.Outcome.Coins > 0, "a run that collects nothing proves little");
        using (var saved = ReplayStore.Open(file.Header.SavedData))
        {
            var playback = new ReplayPlayback(file, ReplayPlayback.StartSession(file, saved, new RecordingAudioBackend(), new HeadlessAppServices(saved.Folder, TextWriter.Null), null));
            // Before the first step the verdict is "stopped", which shows that "same" below is
            // earned by playing the frames.
            Assert.Equal("stopped", playback.Verdict());
            while (!playback.Done) playback.Step(null);
            Assert.Equal("same", playback.Verdict());
            playback.Session.Game.Shutdown();
        }

        var bytes = File.ReadAllBytes(path);
        // Flips one bit of the middle byte. The length stays the same, so the refusal has to come
        // from the content and not from a short file.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(path, bytes);
        Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
    }
}
