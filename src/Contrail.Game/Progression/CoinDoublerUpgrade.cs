/*
 * Connects the inherited upgrade row to the coin doubler level in the world's store, read afresh
 * on each call.
 */
namespace Contrail.Game.Progression;

/// <summary>The coin doubler row of the upgrade screen.</summary>
public sealed class CoinDoublerUpgrade : PowerUpUpgrade
{
    protected override int ReadLevel() => DataController.Get_CDT_Level(World.Store);
    protected override void RaiseLevel() => DataController.Increase_CDT_Level(World.Store, 1);

    /// <summary>
    /// Works for levels not yet stored, since nothing is read here.
    /// </summary>
    protected override float DurationAt(int level) =>
        DataController.Duration(level, DataController.originalCoinDoublerTime, DataController.maxCoinDoublerTime);
}
