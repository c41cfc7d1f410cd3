/*
 * Checks that the sequencer renders songs as seamless loops, puts notes on the right samples and
 * parses pattern text. The loop tests need no stored reference audio: they render the same music
 * in two arrangements that must agree, either shifted round the loop or written out twice, and
 * compare sample by sample. Small helpers build these songs, and the tempo is chosen so that
 * positions in steps convert to whole samples.
 */
using Contrail.Game.Content.Audio;

namespace Contrail.Game.Tests.Content;

public sealed class MusicSequencerTests
{
    private const int Rate = 44100;

    // At 105 beats per minute a sixteenth is exactly 6300 samples, so shifting notes by whole steps shifts samples exactly.
    private const float Tempo = 105f;
    private const int StepSamples = 6300;
    private const int LoopSteps = 16;

    public static TheoryData<string> Chains => new() { "dry", "echo", "ducked" };

    [Theory]
    [MemberData(nameof(Chains))]
    public void NoteCrossingTheLoopEndContinuesAtItsStart(string chain)
    {
        // The same note, once wholly inside the loop and once running over its end: a seamless loop makes the
        // second a circular shift of the first, tails of note, echo and ducking included.
        var inside = Render(chain, startStep: 4);
        // Starting at step 12 with a length of 8, the note runs to step 20, so its last four steps
        // must land on steps 0 to 3.
        var across = Render(chain, startStep: 12);
        Assert.Equal(LoopSteps * StepSamples, inside.Length);
        // The starts are 12 - 4 = 8 steps apart, or 50400 samples. The modulo below wraps the
        // second half of one loop onto the first half of the other.
        var shift = 8 * StepSamples;
        for (var i = 0; i < inside.Length; i++)
            Assert.True(MathF.Abs(inside[i] - across[(i + shift) % across.Length]) < 1e-5f, $"{chain}: sample {i} differs");
        // Two silent buffers would pass the comparison above, so this makes sure there is sound
        // where the note wraps round.
        Assert.True(SignalOps.Peak(across.AsSpan(0, 2 * StepSamples)) > 0.1f, "the note's tail is missing from the loop's start");
    }

    [Fact]
    public void GameTuneLoopedEqualsTheTuneWrittenOutTwice()
    {
        // Written out twice, the second pass hears everything the first left ringing; a loop whose fold dropped
        // or clipped any tail (notes, echoes, cymbals) would differ from it, most of all at its start.
        const int rate = 22050;
        var song = BackgroundTune.Create(rate);
        var sequencer = new MusicSequencer(rate);
        var once = sequencer.Render(song);
        var twice = sequencer.Render(WrittenOutTwice(song));
        Assert.Equal(2 * once.Length, twice.Length);
        for (var i = 0; i < twice.Length; i++)
            Assert.True(MathF.Abs(twice[i] - once[i % once.Length]) < 1e-4f, $"sample {i}: {twice[i]} vs {once[i % once.Length]}");
    }

    [Fact]
    public void DrumHitsLandOnTheirSteps()
    {
        var drums = new MusicPattern();
        drums.Add(new Note(2, 1, DrumKit.Kick, 1f));
        drums.Add(new Note(9, 1, DrumKit.Snare, 1f));
        var song = new MusicSong(Tempo, LoopSteps, [new MusicTrack(drums, new DrumKit(Rate), 1f)]);
        var loop = new MusicSequencer(Rate).Render(song);
        // Exact silence for the first 12600 samples also means that no tail folds back from the
        // loop's end: the snare has seven steps, one second, to die away.
        Assert.Equal(0f, SignalOps.Peak(loop.AsSpan(0, 2 * StepSamples)));
        Assert.True(SignalOps.Peak(loop.AsSpan(2 * StepSamples, 100)) > 0.05f, "no kick on step 2");
        Assert.True(SignalOps.Peak(loop.AsSpan(9 * StepSamples, 200)) > 0.05f, "no snare on step 9");
    }

    [Fact]
    public void PatternTextPlacesNotesOneAfterAnother()
    {
        var pattern = new MusicPattern();
        // Each entry starts where the previous one ended: lengths 2, 1, 3, 1 and 2 put the cursor
        // at 9. The rest adds no note but still moves it, and the bare 7 counts semitones from the
        // root, 48 + 7 = 55.
        pattern.Append("C4:2 -:1 F#5:3 Bb3:1 7:2", root: 48, velocity: 0.5f);
        Assert.Equal(
            [new Note(0, 2, 60, 0.5f), new Note(3, 3, 78, 0.5f), new Note(6, 1, 58, 0.5f), new Note(7, 2, 55, 0.5f)],
            pattern.Notes);
        Assert.Equal(9, pattern.Cursor);
        // A missing length, an unknown note letter and a length of zero must each be refused.
        Assert.Throws<FormatException>(() => pattern.Append("C4"));
        Assert.Throws<FormatException>(() => pattern.Append("H4:2"));
        Assert.Throws<FormatException>(() => pattern.Append("C4:0"));
    }

    /// <summary>
    /// Ducking, echo and duck triggers have to be carried over too, or the long version would
    /// differ for reasons unrelated to the loop. Instruments and echoes are the same objects as in
    /// the source song.
    /// </summary>
    private static MusicSong WrittenOutTwice(MusicSong song)
    {
        var tracks = new List<MusicTrack>();
        foreach (var track in song.Tracks)
            tracks.Add(new MusicTrack(Twice(track.Pattern, song.LoopSteps), track.Instrument, track.Gain) { Duck = track.Duck, Echo = track.Echo });
        var kicks = song.DuckTriggers == null ? null : Twice(song.DuckTriggers, song.LoopSteps);
        return new MusicSong(song.BeatsPerMinute, 2 * song.LoopSteps, tracks, kicks);
    }

    /// <summary>
    /// Copies the notes, then adds them again one loop later, so step 3 of a 16-step loop also
    /// appears at step 19. The source pattern is not changed.
    /// </summary>
    private static MusicPattern Twice(MusicPattern pattern, int loopSteps)
    {
        var doubled = new MusicPattern();
        foreach (var note in pattern.Notes) doubled.Add(note);
        foreach (var note in pattern.Notes) doubled.Add(note with { Step = note.Step + loopSteps });
        return doubled;
    }

    private static float[] Render(string chain, int startStep)
    {
        var pattern = new MusicPattern();
        pattern.Add(new Note(startStep, 8, 64, 1f));
        var echo = chain == "echo" ? new FeedbackDelay(3 * StepSamples, 0.35f, 0.4f, 3000f, Rate) : null;
        var track = new MusicTrack(pattern, new PadInstrument(Rate), 1f) { Echo = echo, Duck = chain == "ducked" ? 0.6f : 0f };
        var kicks = new MusicPattern();
        // Kicks fall on steps 0, 4, 8 and 12. That pattern is unchanged by a shift of 8 steps,
        // which the circular comparison relies on for the ducked chain.
        for (var beat = 0; beat < LoopSteps; beat += 4) kicks.Add(new Note(beat, 1, DrumKit.Kick, 1f));
        var song = new MusicSong(Tempo, LoopSteps, [track], chain == "ducked" ? kicks : null);
        return new MusicSequencer(Rate).Render(song);
    }
}
