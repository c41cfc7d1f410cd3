namespace Contrail.Game.Run;

/// <summary>The run's state.</summary>
public enum GameState
{
    Prepare = 0,
    Playing = 1,
    Revive = 2,
    GameOver = 3,
}
