namespace Contrail.Game.Content.Audio;

/// <summary>
/// The notes of one part, written bar by bar. Text is a list of "pitch:steps" tokens placed one after another:
/// a note name ("C5", "F#4", "Bb3"), a semitone offset from a given root ("0", "12", "-5"), or "-" for a rest.
/// </summary>
public sealed class MusicPattern
{
    private static readonly int[] NaturalOffsets = [9, 11, 0, 2, 4, 5, 7];

    private readonly List<Note> _notes = [];

    public IReadOnlyList<Note> Notes => _notes;

    /// <summary>The step after the last thing appended: where the next text goes.</summary>
    public int Cursor { get; private set; }

    public void Add(Note note)
    {
        if (note.Length <= 0) throw new ArgumentOutOfRangeException(nameof(note), "A note lasts at least one step.");
        _notes.Add(note);
    }

    /// <summary>Moves the cursor, e.g. to leave bars empty.</summary>
    public void MoveTo(int step) => Cursor = step;

    /// <param name="root">MIDI pitch that numeric tokens are offsets from.</param>
    public void Append(string text, int root = 0, float velocity = 1f)
    {
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            if (colon <= 0 || !int.TryParse(token.AsSpan(colon + 1), out var length) || length <= 0)
                throw new FormatException($"Bad note token '{token}'.");
            var pitch = token.AsSpan(0, colon);
            if (pitch is not "-") Add(new Note(Cursor, length, ParsePitch(pitch, root), velocity));
            Cursor += length;
        }
    }

    /// <summary>MIDI number of a name such as "C4" (60) or "F#5", or <paramref name="root"/> plus a number.</summary>
    public static int ParsePitch(ReadOnlySpan<char> text, int root = 0)
    {
        if (text.Length > 0 && text[0] is >= 'A' and <= 'G')
        {
            var pitchClass = NaturalOffsets[text[0] - 'A'];
            var index = 1;
            if (index < text.Length && text[index] == '#') { pitchClass++; index++; }
            else if (index < text.Length && text[index] == 'b') { pitchClass--; index++; }
            if (!int.TryParse(text[index..], out var octave)) throw new FormatException($"Bad note name '{text}'.");
            return (octave + 1) * 12 + pitchClass;
        }

        if (!int.TryParse(text, out var offset)) throw new FormatException($"Bad pitch '{text}'.");
        return root + offset;
    }
}
