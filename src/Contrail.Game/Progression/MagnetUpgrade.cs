/*
 * Binds the shared row logic to the magnet's stored level and time bounds, so buying, pricing and
 * display all run in the base class.
 */
namespace Contrail.Game.Progression;

/// <summary>The magnet row of the upgrade screen.</summary>
public sealed class MagnetUpgrade : PowerUpUpgrade
{
    protected override int ReadLevel() => DataController.Get_MT_Level(World.Store);
    protected override void RaiseLevel() => DataController.Increase_MT_Level(World.Store, 1);

    protected override float DurationAt(int level) =>
        DataController.Duration(level, DataController.originalMagnetTime, DataController.maxMagnetTime);
}
