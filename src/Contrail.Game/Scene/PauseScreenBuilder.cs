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
            new Vector2(700f, 150f), new Vector2(0f, 370f));
        title.Bold = true;
        menu.titleTxt = title;
        var countdown = UiFactory.Text(world, "Countdown", screen, "3", 260f, UiFactory.Ink, TextAlignment.Center, Middle, Middle,
            new Vector2(400f, 300f), new Vector2(0f, 120f));
        countdown.Bold = true;
        menu.countdownTxt = countdown;

        var column = UiFactory.Rect(world, "Buttons", screen, Middle, Middle, new Vector2(600f, 660f), new Vector2(0f, -80f)).GameObject;
        var size = new Vector2(560f, 140f);
        const float step = 170f;
        menu.resumeBtn = UiFactory.Button(world, "Resume", column, ui, "Resume", icons.Play, UiFactory.Primary, size,
            new Vector2(0f, step * 1.5f), static m => m.ResumeBtn(), fontSize: 64f).GameObject;
        UiFactory.Button(world, "Restart", column, ui, "Restart", icons.Restart, UiFactory.Secondary, size,
            new Vector2(0f, step * 0.5f), static m => m.PauseRestartBtn(), fontSize: 64f);
        UiFactory.Button(world, "Settings", column, ui, "Settings", null, UiFactory.Secondary, size,
            new Vector2(0f, -step * 0.5f), static m => m.PauseSettingsBtn(), fontSize: 64f);
        UiFactory.Button(world, "Home", column, ui, "Home", null, UiFactory.Secondary, size,
            new Vector2(0f, -step * 1.5f), static m => m.HomeBtn(), fontSize: 64f);
        menu.buttons = column;
        menu.settingsRow = SettingsRow(world, ui, screen);

        canvas.AttachComponent(menu);
        ui.pauseMenu = menu;
        return menu;
    }

    /// <summary>Sound and music switches with a way back, in place of the buttons.</summary>
    private static GameObject SettingsRow(World world, UIManager ui, GameObject screen)
    {
        var icons = IconLibrary.Shared;
        var row = UiFactory.Rect(world, "Settings Row", screen, Middle, Middle, new Vector2(760f, 150f), new Vector2(0f, -80f)).GameObject;
        row.AttachComponent(new RowLayout { spacing = 40f });
        const float side = 150f;
        Switch(world, ui, row, "Sound", icons.SoundOn, icons.SoundOff, side, music: false, static m => m.ToggleSound());
        Switch(world, ui, row, "Music", icons.MusicOn, icons.MusicOff, side, music: true, static m => m.ToggleMusic());
        UiFactory.Button(world, "Back", row, ui, "Back", null, UiFactory.Primary, new Vector2(300f, side), Vector2.Zero,
            static m => m.PauseSettingsBackBtn(), fontSize: 60f);
        row.SetActive(false);
        return row;
    }

    private static void Switch(World world, UIManager ui, GameObject row, string name, Sprite on, Sprite off, float side, bool music,
        Action<UIManager> toggle)
    {
        var holder = UiFactory.Rect(world, name, row, Middle, Middle, new Vector2(side, side), Vector2.Zero).GameObject;
        var onFace = UiFactory.IconButton(world, name + " On", holder, ui, on, side, Vector2.Zero, toggle).GameObject;
        var offFace = UiFactory.IconButton(world, name + " Off", holder, ui, off, side, Vector2.Zero, toggle).GameObject;
        holder.AttachComponent(new SoundSwitchFaces { onFace = onFace, offFace = offFace, music = music });
    }
}
