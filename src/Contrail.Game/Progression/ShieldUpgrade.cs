/*
 * Binds the shared row logic to the shield's stored level and time bounds; the base class decides
 * when each of these overrides is called.
 */
namespace Contrail.Game.Progression;

/// <summary>The shield row of the upgrade screen.</summary>
public sealed class ShieldUpgrade : PowerUpUpgrade
{
    protected override int ReadLevel() => DataController.Get_ST_Level(World.Store);
    protected override void RaiseLevel() => DataController.Increase_ST_Level(World.Store, 1);

    protected override float DurationAt(int level) =>
        DataController.Duration(level, DataController.originalShieldTime, DataController.maxShieldTime);
}
