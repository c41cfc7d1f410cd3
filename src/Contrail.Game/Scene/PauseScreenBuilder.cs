/*
 * Builds the pause overlay and connects it to both the UIManager and a new PauseMenu. The four
 * buttons call the UIManager directly, while the PauseMenu receives the title, countdown, button
 * column and Resume button as fields. The finished menu is attached to the canvas, stored in
 * ui.pauseMenu and returned.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The pause screen over a run: Resume, Restart, Settings and Home, and the 3-2-1 before play goes on.</summary>
internal static class PauseScreenBuilder
{
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static PauseMenu Build(World world, UIManager ui)
    {
        var icons = IconLibrary.Shared;
        var canvas = UiFactory.Canvas(world, "Pause Screen", sortOrder: 30);
        canvas.GetComponent<Canvas>()!.BlocksFocusBelow = true;
        var screen = UiFactory.Fill(world, "Pause UI", canvas).GameObject;
        UiFactory.Backdrop(world, "Shade", screen, new Color(0.03f, 0.05f, 0.12f, 0.62f));
        var menu = new PauseMenu { pauseUI = screen };

        var title = UiFactory.Text(world, "Title", screen, "Paused", 120f, UiFactory.Ink, TextAlignment.Center, Middle, Middle,
            new Vector2(700f, 150f), new Vector2(0f, 340f));
        title.Bold = true;
        menu.titleTxt = title;
        var countdown = UiFactory.Text(world, "Countdown", screen, "3", 260f, UiFactory.Ink, TextAlignment.Center, Middle, Middle,
            new Vector2(400f, 300f), new Vector2(0f, 120f));
        countdown.Bold = true;
        menu.countdownTxt = countdown;

        // The buttons share one parent so that the menu can handle them as a group. They take up
        // the same place as the countdown, so the two are not meant to be seen together.
        var column = UiFactory.Rect(world, "Buttons", screen, Middle, Middle, new Vector2(600f, 700f), new Vector2(0f, -100f)).GameObject;
        var size = new Vector2(560f, 150f);
        // Buttons are 150 high, which leaves 26 between them. The centres at 264, 88, -88 and -264
        // are even about the middle and fit the 700-unit column.
        const float step = 176f;
        menu.resumeBtn = UiFactory.Button(world, "Resume", column, ui, "Resume", icons.Play, UiFactory.Primary, size,
            new Vector2(0f, step * 1.5f), static m => m.ResumeBtn(), fontSize: 64f).GameObject;
        UiFactory.Button(world, "Restart", column, ui, "Restart", icons.Restart, UiFactory.Secondary, size,
            new Vector2(0f, step * 0.5f), static m => m.PauseRestartBtn(), fontSize: 64f);
        UiFactory.Button(world, "Settings", column, ui, "Settings", null, UiFactory.Secondary, size,
            new Vector2(0f, -step * 0.5f), static m => m.PauseSettingsBtn(), fontSize: 64f);
        UiFactory.Button(world, "Home", column, ui, "Home", icons.Home, UiFactory.Secondary, size,
            new Vector2(0f, -step * 1.5f), static m => m.HomeBtn(), fontSize: 64f);
        menu.buttons = column;

        // The menu sits on the canvas, one level above pauseUI, so switching pauseUI off does not
        // switch off the menu itself.
        canvas.AttachComponent(menu);
        ui.pauseMenu = menu;
        return menu;
    }
}
