namespace Contrail.Game.History;

/// <summary>What brought a run to its end.</summary>
public enum RunEnding
{
    Missile = 0,
    Mine = 1,
}
