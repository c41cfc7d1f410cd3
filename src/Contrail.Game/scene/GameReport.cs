namespace Contrail.Game.Scene;

/// <summary>What a host reports of the game at the end of a run.</summary>
public readonly record struct GameReport(string State, int Score, int BestScore, int Coins, int MissilesLaunched);
