using Contrail.Engine.Core;
using Contrail.Game.Player;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>Every screen of the game scene and the <see cref="UIManager"/> that runs them.</summary>
internal static class ScreensBuilder
{
    public static VirtualJoystick Build(World world, bool playAtOnce)
    {
        var ui = new UIManager { playAtOnce = playAtOnce };
        var joystick = HudBuilder.Build(world, ui);
        StartScreenBuilder.Build(world, ui);
        ReviveScreenBuilder.Build(world, ui);
        RewardDisplayBuilder.Build(world, ui);
        ui.upgradeUI = UpgradeScreenBuilder.Build(world, ui);
        ui.shipSelectionUI = CharacterScreenBuilder.Build(world, ui);
        QuitDialogBuilder.Build(world, ui);
        world.CreateObject("UIManager").AttachComponent(ui);
        return joystick;
    }
}
