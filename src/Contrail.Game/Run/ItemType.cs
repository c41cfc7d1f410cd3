namespace Contrail.Game.Run;

/// <summary>What a pickup is.</summary>
public enum ItemType
{
    Coin = 0,
    Mine = 1,
    Shield = 2,
    Boost = 3,
    Magnet = 4,
    CoinDoubler = 5,
}
