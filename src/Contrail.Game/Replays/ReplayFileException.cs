namespace Contrail.Game.Replays;

/// <summary>A replay file that cannot be played: missing, cut short, damaged or written by another version.</summary>
public sealed class ReplayFileException : Exception
{
    public ReplayFileException(string message) : base(message)
    {
    }
}
