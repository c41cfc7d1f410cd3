using System.Runtime.CompilerServices;

namespace Contrail.Game.Content.Audio;

/// <summary>
/// Renders a <see cref="MusicSong"/> into one seamless loop. Everything is rendered into a buffer longer than
/// the loop and the overflow folded back onto the start, so notes, echoes and cymbals ringing over the end
/// carry on into the beginning exactly as they would if the tune really repeated.
/// </summary>
public sealed class MusicSequencer
{
    /// <summary>Seconds kept after the loop's end for released notes and cymbals; echoes add their own ring.</summary>
    public const float TailSeconds = 3f;

    /// <summary>Peak of the finished loop, about -3 dBFS.</summary>
    public const float TargetPeak = 0.7f;

    private const float DuckAttackSeconds = 0.004f;
    private const float DuckBeats = 0.85f;
    private const float MasterDrive = 1.4f;

    public MusicSequencer(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public double SamplesPerStep(MusicSong song) =>
        SampleRate * 60.0 / (song.BeatsPerMinute * MusicSong.StepsPerBeat);

    public int LoopSamples(MusicSong song) => StepToSample(song, song.LoopSteps);

    public float[] Render(MusicSong song)
    {
        var loop = LoopSamples(song);
        var tailLength = (int)((TailSeconds + LongestEcho(song)) * SampleRate);
        // The mix is kept as the loop itself and its overflow apart, folded back at the end: no buffer of the
        // whole length for the master and no copy of it for the loop.
        var result = new float[loop];
        var tail = new float[tailLength];
        var part = new float[loop + tailLength];
        var duck = DuckCurve(song, loop);

        foreach (var track in song.Tracks)
        {
            Array.Clear(part);
            foreach (var note in track.Pattern.Notes)
            {
                var start = StepToSample(song, note.Step);
                var gate = StepToSample(song, note.Step + note.Length) - start;
                // Notes written past the loop's end belong to its beginning.
                start %= loop;
                track.Instrument.Play(part, start, gate, note);
            }

            track.Echo?.Process(part);
            MixDucked(result, tail, part, track.Gain, track.Duck, duck, loop);
        }

        FoldInto(result, tail);
        SignalOps.Normalise(result, 1f);
        SignalOps.SoftClip(result, MasterDrive);
        SignalOps.Normalise(result, TargetPeak);
        return result;
    }

    private float LongestEcho(MusicSong song)
    {
        var longest = 0f;
        foreach (var track in song.Tracks)
            if (track.Echo != null) longest = MathF.Max(longest, track.Echo.RingSeconds(SampleRate));
        return longest;
    }

    private int StepToSample(MusicSong song, int step) => (int)Math.Round(step * SamplesPerStep(song));

    // The duck curve repeats with the loop, so multiplying before the fold equals multiplying after it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void MixDucked(float[] loopPart, float[] tail, float[] part, float gain, float depth, float[] duck, int loop)
    {
        if (depth <= 0)
        {
            for (var i = 0; i < loop; i++) loopPart[i] += part[i] * gain;
            for (var i = 0; i < tail.Length; i++) tail[i] += part[loop + i] * gain;
            return;
        }

        for (var i = 0; i < loop; i++) loopPart[i] += part[i] * gain * (1 - depth * duck[i]);
        var d = 0;
        for (var i = 0; i < tail.Length; i++)
        {
            tail[i] += part[loop + i] * gain * (1 - depth * duck[d]);
            if (++d == loop) d = 0;
        }
    }

    /// <summary>Adds what rang past the loop's end onto its beginning, round and round if it is longer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void FoldInto(float[] loop, float[] tail)
    {
        var j = 0;
        for (var i = 0; i < tail.Length; i++)
        {
            loop[j] += tail[i];
            if (++j == loop.Length) j = 0;
        }
    }

    // How deep, 0 to 1, the ducked parts dip at each sample of the loop: a few milliseconds down, then a smooth
    // recovery that is complete before the next beat, so the curve has no step anywhere, the loop's seam included.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] DuckCurve(MusicSong song, int loop)
    {
        var curve = new float[loop];
        if (song.DuckTriggers == null) return curve;
        var attack = Math.Max(1, (int)(DuckAttackSeconds * SampleRate));
        var length = (int)(DuckBeats * MusicSong.StepsPerBeat * SamplesPerStep(song));
        foreach (var trigger in song.DuckTriggers.Notes)
        {
            var index = StepToSample(song, trigger.Step) % loop;
            for (var j = 0; j < length; j++)
            {
                var rise = j < attack ? j / (float)attack : 1f;
                var fall = 1f - j / (float)length;
                var value = rise * fall * fall * trigger.Velocity;
                if (value > curve[index]) curve[index] = value;
                if (++index == loop) index = 0;
            }
        }

        return curve;
    }
}
