/*
 * Builds the 24-bar loop as data: Create turns one chord name and one melody row per bar into note
 * patterns, pairs each with an instrument and a mix level, and returns the finished MusicSong. The
 * bar number alone decides the arrangement, through IsAnswer, IsBreakdown and IsBuild, with bars 0
 * to 7 as the hook when none of them holds. Positions are absolute steps, bar times 16 plus the
 * step within the bar. Drums also fills a second pattern holding just the kicks, which the song
 * receives beside the tracks.
 */
namespace Contrail.Game.Content.Audio;

/// <summary>
/// The game's music: 24 bars in C major at 140 beats per minute, about 41 s. A hook over I-V-vi-IV, a
/// syncopated answer with an arpeggio, then a breakdown that builds back into the hook as the loop restarts.
/// </summary>
public static class BackgroundTune
{
    public const float BeatsPerMinute = 140f;
    public const int StepsPerBar = 16;

    /// <summary>
    /// One chord per bar. The length of this table sets the length of the song, so Melody needs a
    /// row for each entry.
    /// </summary>
    private static readonly string[] Progression =
    [
        "C", "G", "Am", "F", "C", "G", "Am", "F",
        "Am", "F", "C", "G", "Am", "F", "G", "G",
        "F", "F", "G", "G", "Am", "Am", "G", "G",
    ];

    /// <summary>
    /// One row per bar, as pitch:steps with "-" for a rest. The steps of a row must add up to 16,
    /// as in the first: 2+2+3+1+2+2+2+2.
    /// </summary>
    private static readonly string[] Melody =
    [
        // Hook.
        "E5:2 G5:2 C6:3 B5:1 C6:2 G5:2 E5:2 G5:2",
        "D5:2 G5:2 B5:3 A5:1 B5:2 G5:2 D5:4",
        "C5:2 E5:2 A5:3 G5:1 A5:2 C6:2 B5:2 A5:2",
        "A5:2 G5:2 F5:2 E5:2 F5:2 G5:6",
        "E5:2 G5:2 C6:3 B5:1 C6:2 G5:2 E5:2 G5:2",
        "D5:2 G5:2 B5:3 A5:1 B5:2 D6:2 B5:2 G5:2",
        "A5:2 C6:2 E6:3 D6:1 C6:2 B5:2 A5:2 E5:2",
        "F5:2 A5:2 C6:4 B5:2 A5:2 G5:4",
        // Answer.
        "-:2 C6:2 -:1 C6:1 B5:2 A5:2 B5:2 C6:4",
        "-:2 A5:2 -:1 A5:1 G5:2 F5:2 G5:2 A5:4",
        "-:2 G5:2 -:1 G5:1 E5:2 G5:2 C6:2 E6:2 D6:2",
        "D6:6 B5:2 G5:4 -:4",
        "-:2 C6:2 -:1 C6:1 B5:2 A5:2 B5:2 C6:4",
        "-:2 A5:2 -:1 A5:1 C6:2 D6:2 E6:4 -:2",
        "D6:3 C6:1 B5:2 A5:2 B5:2 D6:2 G5:4",
        "-:8 G5:2 A5:2 B5:2 D6:2",
        // Breakdown, then the build.
        "C6:8 A5:8",
        "A5:4 C6:4 F5:8",
        "D6:8 B5:8",
        "B5:4 D6:4 G5:8",
        "E5:2 A5:2 C6:2 E6:2 D6:2 C6:2 B5:2 A5:2",
        "E5:2 A5:2 C6:2 E6:2 D6:2 E6:2 D6:2 C6:2",
        "D5:2 G5:2 B5:2 D6:2 C6:2 B5:2 A5:2 B5:2",
        "B5:8 -:4 G5:1 A5:1 B5:1 D6:1",
    ];

    // Bass rhythms as semitones above the chord's root: octave bounce, a syncopated figure, held notes, a drive.
    private const string BassBounce = "0:2 12:2 0:2 12:2 0:2 12:2 0:2 12:2";
    /// <summary>
    /// 3+3+2+3+3+2 makes 16 steps, with notes starting at 0, 3, 6, 8, 11 and 14, so several fall
    /// between the beats. No check guards the bass rhythms as one does the melody.
    /// </summary>
    private const string BassSyncopated = "0:3 0:3 12:2 0:3 7:3 12:2";
    private const string BassHeld = "0:16";
    private const string BassDrive = "0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 0:1 12:1 0:1 12:1 0:1";

    /// <summary>
    /// Indexes into the four arpeggio tones. Eight entries against 16 steps play the figure twice a
    /// bar.
    /// </summary>
    private static readonly int[] ArpeggioOrder = [0, 1, 2, 3, 2, 1, 2, 3];

    public static MusicSong Create(int sampleRate)
    {
        var bars = Progression.Length;
        var chords = new Chord[bars];
        for (var b = 0; b < bars; b++) chords[b] = Chord.Parse(Progression[b]);

        var lead = new MusicPattern();
        for (var b = 0; b < bars; b++)
        {
            lead.MoveTo(b * StepsPerBar);
            lead.Append(Melody[b], velocity: IsBreakdown(b) ? 0.75f : 1f);
            // MoveTo would hide a miscounted row, since the next bar starts in its place
            // regardless: a short row would leave a gap and a long one would overlap its
            // neighbour. Checking the cursor turns either into an error.
            if (lead.Cursor != (b + 1) * StepsPerBar) throw new InvalidOperationException($"Melody bar {b + 1} does not fill the bar.");
        }

        var kicks = new MusicPattern();
        var drums = Drums(bars, kicks);
        // Three steps, rounded to whole samples, so the echoes land on the step grid. At four
        // steps to a beat this is about 0.32 s.
        var echoDelay = (int)Math.Round(3 * sampleRate * 60.0 / (BeatsPerMinute * MusicSong.StepsPerBeat));

        // Each track has its own instrument, and each echo its own delay, so the lead and the
        // arpeggio share no delay line. Drums and lead leave Duck unset.
        MusicTrack[] tracks =
        [
            new(drums, new DrumKit(sampleRate), 0.75f),
            new(Bass(chords), new BassInstrument(sampleRate), 0.5f) { Duck = 0.35f },
            new(Pad(chords), new PadInstrument(sampleRate), 0.08f) { Duck = 0.55f },
            new(Stabs(chords), new PluckInstrument(sampleRate, 0.5f, 0.09f, 3000f), 0.14f) { Duck = 0.3f },
            new(Arpeggio(chords), new PluckInstrument(sampleRate, 0.25f, 0.11f, 4200f), 0.11f)
            {
                Duck = 0.3f,
                Echo = new FeedbackDelay(echoDelay, 0.3f, 0.35f, 2500f, sampleRate),
            },
            new(lead, new LeadInstrument(sampleRate), 0.34f)
            {
                Echo = new FeedbackDelay(echoDelay, 0.28f, 0.22f, 3000f, sampleRate),
            },
        ];
        return new MusicSong(BeatsPerMinute, bars * StepsPerBar, tracks, kicks);
    }

    private static bool IsBreakdown(int bar) => bar is >= 16 and < 20;

    private static bool IsBuild(int bar) => bar >= 20;

    private static bool IsAnswer(int bar) => bar is >= 8 and < 16;

    private static MusicPattern Bass(Chord[] chords)
    {
        var pattern = new MusicPattern();
        for (var b = 0; b < chords.Length; b++)
        {
            pattern.MoveTo(b * StepsPerBar);
            // Puts the root between 36 and 47: C gives 36, F 41, G 43 and A 45. The rhythm's
            // semitone offsets are added to this.
            var root = chords[b].RootAtOrAbove(36);
            var rhythm = IsBreakdown(b) ? BassHeld : IsBuild(b) ? BassDrive : IsAnswer(b) ? BassSyncopated : BassBounce;
            // The build grows louder by 0.06 a bar: 0.75, 0.81, 0.87, 0.93.
            var velocity = IsBreakdown(b) ? 0.7f : IsBuild(b) ? 0.75f + 0.06f * (b - 20) : 0.9f;
            pattern.Append(rhythm, root, velocity);
        }

        return pattern;
    }

    // Held chords, one note per tone; a chord repeated in the next bar is held on rather than struck again.
    private static MusicPattern Pad(Chord[] chords)
    {
        var pattern = new MusicPattern();
        Span<int> tones = stackalloc int[3];
        for (var b = 0; b < chords.Length;)
        {
            // Counts how many bars the chord lasts, two at most; b then moves on by that count, so
            // a held bar is not struck again. The F in bars 16 and 17 becomes one set of 32-step
            // notes.
            var length = 1;
            while (b + length < chords.Length && chords[b + length] == chords[b] && length < 2) length++;
            // Keeps the tones within 55 to 66, so chords change with small movements rather than
            // leaps: C comes out as 55, 60, 64.
            chords[b].Voice(55, tones);
            var velocity = IsBreakdown(b) ? 1.4f : 1f;
            foreach (var tone in tones) pattern.Add(new Note(b * StepsPerBar, length * StepsPerBar, tone, velocity));
            b += length;
        }

        return pattern;
    }

    // Off-beat chord stabs under the hook, the classic push of upbeat dance music.
    private static MusicPattern Stabs(Chord[] chords)
    {
        var pattern = new MusicPattern();
        Span<int> tones = stackalloc int[3];
        // Stabs belong to the hook alone, so the progression must have at least eight bars.
        for (var b = 0; b < 8; b++)
        {
            chords[b].Voice(60, tones);
            for (var beat = 0; beat < 4; beat++)
            {
                // Two steps after each beat: 2, 6, 10 and 14.
                var step = b * StepsPerBar + beat * 4 + 2;
                foreach (var tone in tones) pattern.Add(new Note(step, 1, tone, 1f));
            }
        }

        return pattern;
    }

    private static MusicPattern Arpeggio(Chord[] chords)
    {
        var pattern = new MusicPattern();
        Span<int> tones = stackalloc int[4];
        for (var b = 0; b < chords.Length; b++)
        {
            if (!IsAnswer(b) && !IsBuild(b)) continue;
            chords[b].Voice(67, tones);
            // Voice fills three slots; the fourth repeats the lowest tone an octave up. For C the
            // tones are 67, 72, 76 and 79.
            tones[3] = tones[0] + 12;
            for (var s = 0; s < StepsPerBar; s++)
            {
                var accent = s % 4 == 0 ? 1f : 0.7f;
                pattern.Add(new Note(b * StepsPerBar + s, 1, tones[ArpeggioOrder[s % ArpeggioOrder.Length]], accent));
            }
        }

        return pattern;
    }

    /// <summary>
    /// Returns the audible drums and adds to the caller's kicks as it goes, so both patterns hold
    /// the same kick steps.
    /// </summary>
    private static MusicPattern Drums(int bars, MusicPattern kicks)
    {
        var pattern = new MusicPattern();
        for (var b = 0; b < bars; b++)
        {
            var bar = b * StepsPerBar;
            // Crashes open each section, at bars 0, 8 and 16, with a softer one for the breakdown.
            if (b % 8 == 0) pattern.Add(new Note(bar, 1, DrumKit.Crash, b == 16 ? 0.45f : 0.6f));
            var breakdown = IsBreakdown(b);
            for (var s = 0; s < StepsPerBar; s++)
            {
                var step = bar + s;
                var onBeat = s % 4 == 0;
                if (onBeat && !breakdown)
                {
                    pattern.Add(new Note(step, 1, DrumKit.Kick, 0.75f));
                    // Full velocity here, whatever the level of the audible kick above.
                    kicks.Add(new Note(step, 1, DrumKit.Kick, 1f));
                }

                if (breakdown)
                {
                    // The breakdown keeps a closed hat on the beats and nothing more; the continue
                    // skips the snare and the busier hats below.
                    if (onBeat) pattern.Add(new Note(step, 1, DrumKit.ClosedHat, 0.5f));
                    continue;
                }

                // Steps 4 and 12, the second and fourth beats. Build bars are left out because
                // AddSnareBuild places their snares, and both together would double the hits.
                if (s % 8 == 4 && !IsBuild(b)) pattern.Add(new Note(step, 1, DrumKit.Snare, 0.9f));
                // In the answer an open hat takes the place of the closed one halfway through each
                // beat. Elsewhere that position gets the loudest closed hat, 0.8.
                if (IsAnswer(b) && s % 4 == 2) pattern.Add(new Note(step, 1, DrumKit.OpenHat, 0.6f));
                else pattern.Add(new Note(step, 1, DrumKit.ClosedHat, onBeat ? 0.45f : s % 2 == 0 ? 0.8f : 0.4f));
            }

            // Bar 23 also ends a group of eight, but the build is tested first, so the short fill
            // goes to bars 7 and 15 alone.
            if (IsBuild(b)) AddSnareBuild(pattern, b);
            else if (b % 8 == 7) AddFill(pattern, bar);
        }

        return pattern;
    }

    // Snares on the back beats, then eighths, then a sixteenth roll that swells into the loop's first downbeat.
    private static void AddSnareBuild(MusicPattern pattern, int bar)
    {
        var start = bar * StepsPerBar;
        var stage = bar - 20;
        // Stages 0 and 1 hit steps 4 and 12, stage 2 every second step and stage 3 every step.
        var spacing = stage < 2 ? 8 : stage == 2 ? 2 : 1;
        var first = stage < 2 ? 4 : 0;
        for (var s = first; s < StepsPerBar; s += spacing)
        {
            // Rises with the position in the four build bars taken as one span: 0.725 at the start
            // of stage 2 and about 0.99 on the last step of stage 3. The first two stages ignore
            // it and use 0.9.
            var swell = 0.45f + 0.55f * (stage * StepsPerBar + s) / (4f * StepsPerBar);
            pattern.Add(new Note(start + s, 1, DrumKit.Snare, stage < 2 ? 0.9f : swell));
        }
    }

    private static void AddFill(MusicPattern pattern, int barStart)
    {
        pattern.Add(new Note(barStart + 13, 1, DrumKit.Snare, 0.5f));
        pattern.Add(new Note(barStart + 14, 1, DrumKit.Snare, 0.7f));
        pattern.Add(new Note(barStart + 15, 1, DrumKit.Snare, 0.85f));
    }
}
