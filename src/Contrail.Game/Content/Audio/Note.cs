namespace Contrail.Game.Content.Audio;

/// <summary>A note on the step grid: where it starts, how many steps it is held, its MIDI pitch and loudness.</summary>
public readonly record struct Note(int Step, int Length, int Pitch, float Velocity);
