/*
 * Checks the audio backends without a sound device, on a clock that moves only when Update is
 * called. The recording backend logs calls made on its channels, stamped with frame and time, and
 * tracks what would still be sounding. The silent one keeps the same channel time but leaves no
 * log.
 */
using Contrail.Engine.Audio;

namespace Contrail.Engine.Tests.Audio;

public class RecordingAudioBackendTests
{
    /// <summary>
    /// At 100 samples per second the array length sets the duration: 0.2 seconds is 20 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * 100)], 100);

    [Fact]
    public void Calls_are_recorded_in_order_with_frame_and_time()
    {
        using var audio = new RecordingAudioBackend();
        var music = audio.CreateChannel("music");
        var effects = audio.CreateChannel("effects");

        music.Play(Clip("theme", 30f), loop: true);
        audio.Update(0.5f);
        effects.Volume = 0.5f;
        effects.PlayOneShot(Clip("coin", 0.2f), 0.6f);
        // Muting adds no entry of its own; it shows up as the muted flag on the one-shot that
        // follows.
        effects.Muted = true;
        effects.PlayOneShot(Clip("boom", 1f), 1f);
        audio.Update(0.25f);
        music.Pause();
        music.Resume();
        music.Stop();

        // Each Update advances the frame by one and the time by its step, hence 0 at 0.0, 1 at 0.5
        // and 2 at 0.75. The last number is the channel volume times the call's own: 0.5 * 0.6 =
        // 0.3 for the coin. The muted boom still reports 0.5, so muting does not zero it.
        Assert.Equal(
            new[]
            {
                new AudioCallRecord("music", AudioAction.Play, "theme", 1f, true, false, 0, 0.0, 1f),
                new AudioCallRecord("effects", AudioAction.Volume, null, 1f, false, false, 1, 0.5, 0.5f),
                new AudioCallRecord("effects", AudioAction.OneShot, "coin", 0.6f, false, false, 1, 0.5, 0.3f),
                new AudioCallRecord("effects", AudioAction.OneShot, "boom", 1f, false, true, 1, 0.5, 0.5f),
                new AudioCallRecord("music", AudioAction.Pause, null, 1f, false, false, 2, 0.75, 1f),
                new AudioCallRecord("music", AudioAction.Resume, null, 1f, false, false, 2, 0.75, 1f),
                new AudioCallRecord("music", AudioAction.Stop, null, 1f, false, false, 2, 0.75, 1f),
            },
            audio.Entries);
        Assert.Equal(2, audio.Count(AudioAction.OneShot));
        Assert.Equal(1, audio.Count(AudioAction.OneShot, "coin"));
    }

    [Fact]
    public void One_shots_sound_for_their_length_and_overlap()
    {
        using var audio = new RecordingAudioBackend();
        var effects = audio.CreateChannel("effects");

        effects.PlayOneShot(Clip("short", 0.2f), 1f);
        effects.PlayOneShot(Clip("long", 1f), 1f);
        effects.PlayOneShot(Clip("short", 0.2f), 1f);
        Assert.Equal(3, audio.OneShotsSounding);

        audio.Update(0.19f);
        Assert.Equal(3, audio.OneShotsSounding);
        // 0.21 seconds have now passed, so both 0.2 second clips are over and only the long one
        // remains.
        audio.Update(0.02f);
        Assert.Equal(1, audio.OneShotsSounding);

        // The long clip has 0.79 seconds left when the channel pauses. One sound is expected after
        // the 5 second step, so the click started during the pause is not held along with it; the
        // 0.8 second step after resuming then outlasts the remainder.
        effects.Pause();
        effects.PlayOneShot(Clip("click", 0.1f), 1f);
        audio.Update(5f);
        Assert.Equal(1, audio.OneShotsSounding);
        effects.Resume();
        audio.Update(0.8f);
        Assert.Equal(0, audio.OneShotsSounding);
    }

    [Fact]
    public void Assigned_clip_time_follows_real_time_ends_or_wraps()
    {
        using var audio = new RecordingAudioBackend();
        var once = audio.CreateChannel("once");
        var loop = audio.CreateChannel("loop");
        once.Play(Clip("jingle", 1f), loop: false);
        loop.Play(Clip("theme", 1f), loop: true);

        audio.Update(0.75f);
        Assert.Equal(0.75f, once.Time, 4);
        Assert.True(once.IsPlaying);

        once.Pause();
        loop.Pause();
        audio.Update(10f);
        // A paused channel is not playing, yet it keeps its position: the 10 seconds do not count.
        Assert.Equal((false, true, 0.75f), (once.IsPlaying, once.IsPaused, once.Time));
        once.Resume();
        loop.Resume();

        // Both clips would reach 0.75 + 0.5 = 1.25 seconds of a 1 second clip. The single play
        // stops and goes back to 0, while the loop wraps to 0.25.
        audio.Update(0.5f);
        Assert.False(once.IsPlaying);
        Assert.Equal(0f, once.Time);
        Assert.True(loop.IsPlaying);
        Assert.Equal(0.25f, loop.Time, 4);
    }

    [Fact]
    public void Silent_backend_keeps_the_same_time_without_recording()
    {
        using var audio = new SilentAudioBackend();
        var channel = audio.CreateChannel("music");
        channel.Play(Clip("theme", 2f), loop: false);
        // Above the range on purpose: the volume is expected to read back as 1.
        channel.Volume = 3f;

        audio.Update(1.5f);
        Assert.Equal((true, 1.5f, 1f), (channel.IsPlaying, channel.Time, channel.Volume));
        // 2.5 seconds in total is past the end of the 2 second clip, so it stops.
        audio.Update(1f);
        Assert.False(channel.IsPlaying);
        Assert.False(audio.IsAudible);
    }
}
