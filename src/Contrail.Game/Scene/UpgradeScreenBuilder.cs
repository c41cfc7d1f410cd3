using Contrail.Engine.Core;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The upgrade screen, opened from the services panel.</summary>
internal static class UpgradeScreenBuilder
{
    public static GameObject Build(World world, UIManager ui) => PlaceholderScreen.Build(world, ui, "Upgrade UI", "Upgrades");
}
