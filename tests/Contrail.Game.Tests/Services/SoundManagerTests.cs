/*
 * Tests the volume, counting and switches of SoundManager. Each test starts a harness whose audio
 * output logs its actions, so results are read from that log, from the settings store or from the
 * service's own state. Effects are logged as one-shots, and music on a channel named "Music".
 */
using Contrail.Engine.Audio;
using Contrail.Game.Services;

namespace Contrail.Game.Tests.Services;

public class SoundManagerTests
{
    private static List<float> OneShots(GameHarness h, string clip) =>
        h.Audio.Entries.Where(e => e.Action == AudioAction.OneShot && e.Clip == clip).Select(e => e.VolumeScale).ToList();

    [Fact]
    public void Overlapping_plays_fall_in_volume_up_to_the_cap_and_the_next_is_dropped_until_one_ends()
    {
        var h = GameHarness.Start();
        var sm = SoundManager.Instance!;
        for (int i = 0; i < 8; i++) sm.PlaySound(sm.coin);
        sm.PlaySound(sm.button);
        var scales = OneShots(h, "coin");
        Assert.Equal(7, scales.Count);
        // The nth overlapping play is scaled by 1 / n: 1, 0.5, 0.333 and so on down to 1 / 7,
        // about 0.143. The eighth is not logged, and the button sound still plays because each
        // sound keeps its own count.
        for (int i = 0; i < 7; i++) Assert.Equal(1f / (i + 1), scales[i], 1e-5f);
        Assert.Single(OneShots(h, "buttonClick"));

        // Shortly after 70 percent of the clip's length all seven counts have been released, so
        // the next coin is back at full volume.
        h.StepSeconds(0.7 * sm.coin.clip!.Length + 0.05);
        sm.PlaySound(sm.coin);
        Assert.Equal(8, OneShots(h, "coin").Count);
        Assert.Equal(1f, OneShots(h, "coin")[7], 1e-5f);
    }

    [Fact]
    public void A_play_whose_caller_vanishes_at_once_still_releases_its_count()
    {
        var h = GameHarness.Start();
        var sm = SoundManager.Instance!;
        var caller = h.World.CreateObject("pickup");
        sm.PlaySound(sm.protector);
        // The caller is not passed to PlaySound, so switching it off must not stop the count from
        // being released.
        caller.SetActive(false);
        Assert.Equal(1, sm.protector.simultaneousPlayCount);
        h.StepSeconds(sm.protector.clip!.Length);
        Assert.Equal(0, sm.protector.simultaneousPlayCount);
    }

    [Fact]
    public void Music_switched_off_pauses_and_switched_on_resumes_and_never_starts_a_stopped_track()
    {
        var h = GameHarness.Start();
        var sm = SoundManager.Instance!;
        sm.PlayMusic(sm.background);
        sm.ToggleMusic();
        Assert.Equal(SoundManager.PlayingState.Paused, sm.musicState);
        // The fallback of 1 differs from the expected 0, so a missing entry would fail the check.
        Assert.Equal(0, h.Store.GetInt(SoundManager.MUSIC_PREF_KEY, 1));
        sm.ToggleMusic();
        Assert.Equal(SoundManager.PlayingState.Playing, sm.musicState);
        // Volume changes are left out, as only the order of play, pause and resume matters here.
        var music = h.Audio.Entries.Where(e => e.Channel == "Music" && e.Action != AudioAction.Volume).Select(e => e.Action).ToList();
        Assert.Equal(new[] { AudioAction.Play, AudioAction.Pause, AudioAction.Resume }, music);

        sm.StopMusic();
        // Off and on again after a stop: switching on resumes a paused track only.
        sm.ToggleMusic();
        sm.ToggleMusic();
        Assert.Equal(SoundManager.PlayingState.Stopped, sm.musicState);
        sm.ToggleMusic(); // off
        sm.PlayMusic(sm.background);
        Assert.Equal(SoundManager.PlayingState.Stopped, sm.musicState);
    }

    [Fact]
    public void The_sound_switch_is_stored_then_announced_and_mutes_only_the_effects()
    {
        var h = GameHarness.Start();
        var sm = SoundManager.Instance!;
        var seen = new List<(bool Muted, int Stored)>();
        // The handler reads the store while the event is being raised, so a 1 there shows that the
        // value was written before the announcement.
        SoundManager.MuteStatusChanged += m => seen.Add((m, h.Store.GetInt(SoundManager.MUTE_PREF_KEY)));
        sm.PlayMusic(sm.background);
        sm.ToggleMute();
        Assert.Equal(new[] { (true, 1) }, seen);
        Assert.True(sm.IsMuted());
        Assert.True(sm.GetComponent<AudioSource>()!.Mute);
        Assert.False(sm.backgroundAudioSource!.Mute);
        Assert.Equal(SoundManager.PlayingState.Playing, sm.musicState);
    }

    [Fact]
    public void A_second_sound_service_removes_its_own_object_and_the_first_stays()
    {
        var h = GameHarness.Start();
        var first = SoundManager.Instance!;
        var copy = h.World.CreateObject("SoundManager copy").AddComponent<SoundManager>();
        h.Step();
        Assert.Same(first, SoundManager.Instance);
        Assert.True(copy.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
    }
}
