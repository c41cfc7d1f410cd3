/*
 * Build creates one UIManager and passes it through the screen builders, which write their objects
 * into its fields; other builders return a screen that is stored here. Only then is the manager
 * attached to an object of the world, so it joins with those fields already set. The result hands
 * on the parts needed outside the screens.
 */
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.History;
using Contrail.Game.Player;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>Every screen of the game scene and the <see cref="UIManager"/> that runs them.</summary>
internal static class ScreensBuilder
{
    /// <summary>
    /// GhostMode is the practice switch from the settings screen, and Joystick comes from the HUD
    /// builder.
    /// </summary>
    public readonly record struct Screens(VirtualJoystick Joystick, Toggle GhostMode, UIManager Ui);

    public static Screens Build(World world, bool playAtOnce, bool ghost, RunHistory? history = null, Leaderboard.LeaderboardLink? leaderboard = null)
    {
        var ui = new UIManager { playAtOnce = playAtOnce };
        var joystick = HudBuilder.Build(world, ui);
        LessonBuilder.Build(world);
        // Both links may be null, and are passed on as null to the manager and to their screens.
        ui.leaderboard = leaderboard;
        ui.runHistory = history;
        StartScreenBuilder.Build(world, ui);
        var (_, ghostMode) = SettingsScreenBuilder.Build(world, ui, ghost);
        ReviveScreenBuilder.Build(world, ui);
        RewardDisplayBuilder.Build(world, ui);
        ui.upgradeUI = UpgradeScreenBuilder.Build(world);
        ui.shipSelectionUI = CharacterScreenBuilder.Build(world);
        ui.historyUI = HistoryScreenBuilder.Build(world, history, GameContent.Shared.Models.Aircraft.Select(a => a.Name).ToArray());
        ui.leaderboardUI = LeaderboardScreenBuilder.Build(world, leaderboard, GameContent.Shared.Models.Aircraft.Select(a => a.Name).ToArray());
        RatePromptBuilder.Build(world);
        PauseScreenBuilder.Build(world, ui);
        QuitDialogBuilder.Build(world, ui);
        world.CreateObject("UIManager").AttachComponent(ui);
        return new Screens(joystick, ghostMode, ui);
    }
}
