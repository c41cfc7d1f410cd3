namespace Contrail.Game.Content.Audio;

/// <summary>Something the sequencer can play a note on.</summary>
public interface IMusicInstrument
{
    /// <summary>
    /// Adds one note into <paramref name="buffer"/> from sample <paramref name="start"/>, held for
    /// <paramref name="gate"/> samples and followed by its release, cut off at the buffer's end.
    /// </summary>
    void Play(float[] buffer, int start, int gate, Note note);
}
