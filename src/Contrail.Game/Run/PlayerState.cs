namespace Contrail.Game.Run;

/// <summary>The aircraft's state.</summary>
public enum PlayerState
{
    Prepare = 0,
    Living = 1,
    Die = 2,
}
