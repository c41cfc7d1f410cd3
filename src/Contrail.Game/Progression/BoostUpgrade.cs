/*
 * Connects the inherited upgrade row to the boost level in the world's store, keeping no copy
 * here.
 */
namespace Contrail.Game.Progression;

/// <summary>The boost row of the upgrade screen.</summary>
public sealed class BoostUpgrade : PowerUpUpgrade
{
    protected override int ReadLevel() => DataController.Get_BT_Level(World.Store);
    protected override void RaiseLevel() => DataController.Increase_BT_Level(World.Store, 1);

    /// <summary>
    /// Uses the level passed in, not the stored one.
    /// </summary>
    protected override float DurationAt(int level) =>
        DataController.Duration(level, DataController.originalBoostTime, DataController.maxBoostTime);
}
