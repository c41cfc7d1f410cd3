using Contrail.Engine.Core;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The character selection screen, opened from the services panel.</summary>
internal static class CharacterScreenBuilder
{
    public static GameObject Build(World world, UIManager ui) => PlaceholderScreen.Build(world, ui, "Ship Selection UI", "Aircraft");
}
