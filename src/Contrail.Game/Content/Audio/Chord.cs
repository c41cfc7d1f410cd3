namespace Contrail.Game.Content.Audio;

/// <summary>A major or minor triad, named like "C", "Am" or "F#m".</summary>
public readonly record struct Chord(int RootClass, bool Minor)
{
    public static Chord Parse(string name)
    {
        var minor = name.EndsWith('m');
        var root = MusicPattern.ParsePitch(string.Concat(minor ? name[..^1] : name, "0"));
        return new Chord(root % 12, minor);
    }

    /// <summary>Semitones above the root of the triad's tones: root, third, fifth.</summary>
    public int Interval(int tone) => tone switch
    {
        0 => 0,
        1 => Minor ? 3 : 4,
        _ => 7,
    };

    /// <summary>The lowest pitch of the root's class at or above <paramref name="floor"/>.</summary>
    public int RootAtOrAbove(int floor) => floor + ((RootClass - floor) % 12 + 12) % 12;

    /// <summary>The three tones, each placed in the octave starting at <paramref name="floor"/>, lowest first.</summary>
    public void Voice(int floor, Span<int> pitches)
    {
        for (var t = 0; t < 3; t++)
        {
            var pitchClass = (RootClass + Interval(t)) % 12;
            pitches[t] = floor + ((pitchClass - floor) % 12 + 12) % 12;
        }

        pitches[..3].Sort();
    }
}
