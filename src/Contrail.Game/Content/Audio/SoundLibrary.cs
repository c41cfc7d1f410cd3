using Contrail.Engine.Audio;

namespace Contrail.Game.Content.Audio;

/// <summary>Every sound of the game, synthesised once at start-up.</summary>
public sealed class SoundLibrary
{
    /// <summary>The name the music is kept under in the music cache.</summary>
    public const string MusicName = "background";

    private SoundLibrary(SoundEffects effects, MusicSequencer sequencer, int sampleRate, string? musicCacheFolder, Action<string>? log)
    {
        ButtonClick = new AudioClip("buttonClick", effects.ButtonClick(), sampleRate);
        Coin = new AudioClip("coin", effects.Coin(), sampleRate);
        Protector = new AudioClip("protector", effects.Protector(), sampleRate);
        GameOver = new AudioClip("gameOver", effects.GameOver(), sampleRate);
        Rewarded = new AudioClip("rewarded", effects.Rewarded(), sampleRate);
        Unlock = new AudioClip("unlock", effects.Unlock(), sampleRate);
        Tick = new AudioClip("tick", effects.Tick(), sampleRate);
        // The music takes longest to render and is heard only once a run begins: it is made on a worker
        // thread while the first frames are shown, and only a play before it is ready waits for it. Where
        // there is a data folder, a start after the first reads it from there instead; the clip can make it
        // again, so a host whose device keeps its own copy lets go of it.
        Background = new AudioClip(MusicName, () =>
        {
            var song = BackgroundTune.Create(sampleRate);
            return MusicCache.LoadOrRender(musicCacheFolder, MusicCache.KeyFor(MusicName, song, sampleRate), sampleRate,
                sequencer.LoopSamples(song), () => sequencer.Render(song), out _, log);
        }, sampleRate);
        All = [ButtonClick, Coin, Protector, GameOver, Rewarded, Unlock, Tick, Background];
    }

    public AudioClip ButtonClick { get; }
    public AudioClip Coin { get; }
    public AudioClip Protector { get; }
    public AudioClip GameOver { get; }
    public AudioClip Rewarded { get; }
    public AudioClip Unlock { get; }
    public AudioClip Tick { get; }

    /// <summary>The music, meant to be played looping.</summary>
    public AudioClip Background { get; }

    /// <summary>Every clip, e.g. to hand them all to the audio device up front.</summary>
    public IReadOnlyList<AudioClip> All { get; }

    /// <param name="musicCacheFolder">Where the rendered music is kept between starts; null renders it every time.</param>
    public static SoundLibrary Create(int sampleRate = 44100, string? musicCacheFolder = null, Action<string>? log = null) =>
        new(new SoundEffects(new SoundSynth(sampleRate)), new MusicSequencer(sampleRate), sampleRate, musicCacheFolder, log);
}
