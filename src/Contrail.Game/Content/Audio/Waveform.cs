/*
 * Selects the wave shape an oscillator produces; tones default to Sine.
 */
namespace Contrail.Game.Content.Audio;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
}
