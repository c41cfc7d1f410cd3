namespace Contrail.Engine.Audio;

/// <summary>What was asked of a channel, as a recording backend notes it.</summary>
public enum AudioAction
{
    Play,
    Pause,
    Resume,
    Stop,
    OneShot,
    Volume,
}
