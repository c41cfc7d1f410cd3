/*
 * Tests that settings load from the store with sound defaults, take effect at once and survive a
 * restart. A callback passed as "before" fills the store ahead of the game's start, which is when
 * SettingsManager reads it. The tests then compare the manager's properties, the audio log, the
 * display and the store. Default and Read translate a stored key into its default and its current
 * value, so one test body can serve every row of BadValues.
 */
using Contrail.Engine.Audio;
using Contrail.Engine.Storage;
using Contrail.Game.Services;
using Contrail.Game.Settings;
using Contrail.Game.Tests.UI;

namespace Contrail.Game.Tests.Settings;

public class SettingsStoreTests
{
    [Fact]
    public void A_file_from_before_the_settings_screen_loads_unchanged_with_every_new_setting_at_its_default()
    {
        var h = GameHarness.Start(before: store =>
        {
            store.SetInt(SoundManager.MUTE_PREF_KEY, SoundManager.MUTED);
            store.SetInt(SoundManager.MUSIC_PREF_KEY, SoundManager.MUSIC_OFF);
            store.SetInt("VANTOR_COINS", 42);
        });
        var s = SettingsManager.Instance!;
        Assert.True(SoundManager.Instance!.IsMuted());
        Assert.True(SoundManager.Instance.IsMusicOff());
        // The tuple compares all six numbers at once; an anti-aliasing value of -1 is the default,
        // distinct from a stored 0.
        Assert.Equal((100, 100, 100, 60, -1, 100), (s.MasterVolume, s.EffectsVolume, s.MusicVolume, s.FrameCap, s.AntiAliasing, s.InterfaceScale));
        Assert.True(s.VSync);
        Assert.False(s.ReduceMotion || s.HighContrastHud || s.ColourBlindPalette || s.HazardOutlines || s.PracticeMode);
        // An entry that has nothing to do with settings must come through the loading untouched.
        Assert.Equal(42, h.Store.GetInt("VANTOR_COINS"));
    }

    /// <summary>
    /// Each row holds a key with a bad value and another with a good one. Some bad values are just
    /// past the limit, such as 101 for a volume or 2 for a switch. Every good value differs from
    /// its own default, so a load that gave up after the bad entry would be noticed.
    /// </summary>
    public static TheoryData<string, int, string, int> BadValues => new()
    {
        { SettingKeys.VolumeMaster, 101, SettingKeys.VolumeEffects, 35 },
        { SettingKeys.VolumeMusic, -5, SettingKeys.VolumeMaster, 0 },
        { SettingKeys.DisplayFrameCap, 75, SettingKeys.DisplayAntiAliasing, 0 },
        { SettingKeys.DisplayAntiAliasing, 8, SettingKeys.DisplayFrameCap, 120 },
        { SettingKeys.InterfaceScale, 200, SettingKeys.VolumeMusic, 55 },
        { SettingKeys.ReduceMotion, 2, SettingKeys.HazardOutlines, 1 },
        { SettingKeys.DisplayVSync, -1, SettingKeys.InterfaceScale, 125 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_out_of_range_falls_back_to_its_default_and_leaves_the_next_entry_as_stored(string badKey, int bad,
        string goodKey, int good)
    {
        GameHarness.Start(before: store =>
        {
            store.SetInt(badKey, bad);
            store.SetInt(goodKey, good);
        });
        var s = SettingsManager.Instance!;
        Assert.Equal(Default(badKey), Read(s, badKey));
        Assert.Equal(good, Read(s, goodKey));
    }

    [Fact]
    public void A_value_of_another_type_reads_as_its_default()
    {
        // Text is stored where a number is expected, and the start must neither fail nor read it
        // as 0.
        GameHarness.Start(before: store => store.SetString(SettingKeys.VolumeMaster, "loud"));
        Assert.Equal(100, SettingsManager.Instance!.MasterVolume);
    }

    [Fact]
    public void Volumes_reach_the_output_at_once_and_a_volume_at_zero_is_not_the_sound_switch()
    {
        var h = GameHarness.Start();
        var s = SettingsManager.Instance!;
        var sound = SoundManager.Instance!;
        s.SetMasterVolume(50);
        s.SetEffectsVolume(80);
        sound.PlaySound(sound.coin);
        // The last one-shot is the coin just played. Shares of 50 and 80 square to 0.25 and 0.64,
        // so the gain is 0.9 * 0.25 * 0.64 = 0.144.
        var coin = h.Audio.Entries.FindLast(e => e.Action == AudioAction.OneShot);
        // The source's own level of 0.9, times the squares of the two shares.
        Assert.Equal(0.9f * 0.25f * 0.64f, coin.Gain, 4);

        s.SetMusicVolume(40);
        sound.PlayMusic(sound.background);
        var music = h.Audio.Entries.FindLast(e => e.Action == AudioAction.Play && e.Channel == "Music");
        // The effects share plays no part here: 0.55 * 0.25 * 0.16 = 0.022. With the music share
        // back at 100 the gain rises to 0.1375.
        Assert.Equal(0.55f * 0.25f * 0.16f, music.Gain, 4);
        // A change while the music plays reaches it at once.
        s.SetMusicVolume(100);
        var louder = h.Audio.Entries.FindLast(e => e.Action == AudioAction.Volume && e.Channel == "Music");
        Assert.Equal(0.55f * 0.25f, louder.Gain, 4);

        s.SetEffectsVolume(0);
        sound.PlaySound(sound.button);
        // A volume of 0 still logs the play, with a gain of 0, while the switch stays off and its
        // entry is not even written.
        Assert.Equal(0f, h.Audio.Entries.FindLast(e => e.Action == AudioAction.OneShot).Gain);
        Assert.False(sound.IsMuted());
        Assert.False(h.Store.HasKey(SoundManager.MUTE_PREF_KEY));
        Assert.Equal(0, h.Store.GetInt(SettingKeys.VolumeEffects, -1));

        // And the switch, flipped, leaves the volume where it was.
        sound.ToggleMute();
        Assert.Equal(0, s.EffectsVolume);
        Assert.Equal(50, h.Store.GetInt(SettingKeys.VolumeMaster));
    }

    [Fact]
    public void Every_kind_of_setting_changed_on_the_screen_is_kept_for_the_next_launch()
    {
        // One store is shared by both starts, which is what stands for the settings file across
        // two launches.
        var store = new MemorySettingsStore();
        var h = GameHarness.Start(store);
        var screen = ScreenHarness.Ui.settingsScreen!;
        ScreenHarness.Ui.OpenSettings();
        h.Step();
        screen.musicVolume!.Value = 35;
        screen.TabBtn(2);
        h.Step();
        screen.vsync!.IsOn = false;
        // The choices are set by position in the list: index 2 is a cap of 120, and index 1 is an
        // anti-aliasing value of 0, as the checks further down show.
        screen.frameCap!.Index = 2;
        screen.antiAliasing!.Index = 1;
        var hud = Contrail.Engine.UI.Canvas.RootOf(ScreenHarness.Ui.gameplayUI!)!;
        h.World.Drawing.ScreenWidth = 1280;
        h.World.Drawing.ScreenHeight = 720;
        // Measured after the window size is set, because the scale factor depends on it; the later
        // values are compared with this one.
        float before = hud.ScaleFactor;
        screen.interfaceScale!.Value = 125;
        // In a wide window the display of a run grows with it; the menus keep theirs.
        Assert.Equal(before * 1.25f, hud.ScaleFactor, 3);
        Assert.Equal(before, Contrail.Engine.UI.Canvas.RootOf(screen.screen!)!.ScaleFactor, 3);
        // In a narrow one it grows only as far as its top row keeps room across.
        h.World.Drawing.ScreenWidth = 540;
        h.World.Drawing.ScreenHeight = 960;
        // At a width of 540 the full enlargement would leave too few units across, so the scale is
        // held back until the display is about 1040 units wide.
        Assert.InRange(hud.Size.X, 1039f, 1041f);
        // The wide window is put back so that the remaining steps do not run in the narrow layout.
        h.World.Drawing.ScreenWidth = 1280;
        h.World.Drawing.ScreenHeight = 720;
        screen.fullScreen!.IsOn = true;
        screen.TabBtn(3);
        h.Step();
        screen.reduceMotion!.IsOn = true;
        screen.colourBlindPalette!.IsOn = true;
        screen.practice!.IsOn = true;
        h.Step();
        Assert.Equal(120, h.World.Display.FrameCap);
        Assert.False(h.World.Display.VSync);
        Assert.True(h.World.Display.FullScreen);
        Assert.Equal(1.25f, h.World.Ui.InterfaceScale);
        Assert.True(h.Player.ghostMode!.IsOn);

        // Static state would otherwise carry the first run's services into the second, and the
        // values could come from memory instead of the store.
        Contrail.Game.Run.GameStatics.ResetForNewProgram();
        var again = GameHarness.Start(store);
        var s = SettingsManager.Instance!;
        Assert.Equal((35, 120, 0, 125), (s.MusicVolume, s.FrameCap, s.AntiAliasing, s.InterfaceScale));
        Assert.False(s.VSync);
        Assert.True(s.ReduceMotion && s.ColourBlindPalette && s.PracticeMode);
        Assert.Equal(1, store.GetInt(SettingKeys.DisplayFullScreen));
        // The practice setting reaches the player's ghost mode only once a frame has run.
        again.Step();
        Assert.True(again.Player.ghostMode!.IsOn);
        Assert.Equal(35, ScreenHarness.Ui.settingsScreen!.musicVolume!.Value);
    }

    /// <summary>
    /// The last arm covers the volumes and the interface scale. A new bad key whose default is not
    /// 100 needs an arm of its own.
    /// </summary>
    private static int Default(string key) => key switch
    {
        SettingKeys.DisplayFrameCap => 60,
        SettingKeys.DisplayAntiAliasing => -1,
        SettingKeys.ReduceMotion => 0,
        SettingKeys.DisplayVSync => 1,
        _ => 100,
    };

    /// <summary>
    /// Switches are returned as 1 or 0, the form in which they are stored, so they compare directly
    /// with the table. An unlisted key throws, which makes a forgotten arm show up as a failed
    /// test.
    /// </summary>
    private static int Read(SettingsManager s, string key) => key switch
    {
        SettingKeys.VolumeMaster => s.MasterVolume,
        SettingKeys.VolumeEffects => s.EffectsVolume,
        SettingKeys.VolumeMusic => s.MusicVolume,
        SettingKeys.DisplayFrameCap => s.FrameCap,
        SettingKeys.DisplayAntiAliasing => s.AntiAliasing,
        SettingKeys.InterfaceScale => s.InterfaceScale,
        SettingKeys.ReduceMotion => s.ReduceMotion ? 1 : 0,
        SettingKeys.HazardOutlines => s.HazardOutlines ? 1 : 0,
        SettingKeys.DisplayVSync => s.VSync ? 1 : 0,
        _ => throw new ArgumentException(key),
    };
}
