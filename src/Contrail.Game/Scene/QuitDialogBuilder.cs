/*
 * Build makes a shade and a centred panel with a question and two buttons, on a canvas of its own.
 * Both buttons call back into the UIManager, StayBtn or QuitApp. The canvas is not hidden here;
 * its Canvas component goes to ui.quitCanvas as the handle for that.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The quit confirmation over everything: stay or quit.</summary>
internal static class QuitDialogBuilder
{
    public static void Build(World world, UIManager ui)
    {
        // Order 100 is above the settings screen's 90 and the rate prompt's 60.
        var canvas = UiFactory.Canvas(world, "Quit Canvas", sortOrder: 100);
        UiFactory.Backdrop(world, "Shade", canvas, new Color(0.03f, 0.07f, 0.15f, 0.55f));
        var middle = new Vector2(0.5f, 0.5f);
        var panel = UiFactory.Image(world, "Panel", canvas, null, Color.FromHex(0x1D3557), middle, middle,
            new Vector2(820f, 440f), Vector2.Zero);
        panel.CornerRadius = 48f;
        var question = UiFactory.Text(world, "Question", panel.GameObject, "Quit Contrail?", 72f, UiFactory.Ink,
            TextAlignment.Center, middle, middle, new Vector2(720f, 120f), new Vector2(0f, 100f));
        question.Bold = true;
        // Centres 185 either side of the middle and widths of 320 leave 50 units between the
        // buttons.
        UiFactory.Button(world, "Stay", panel.GameObject, ui, "Stay", null, UiFactory.Primary, new Vector2(320f, 150f),
            new Vector2(-185f, -100f), static m => m.StayBtn());
        UiFactory.Button(world, "Quit", panel.GameObject, ui, "Quit", null, UiFactory.Secondary, new Vector2(320f, 150f),
            new Vector2(185f, -100f), static m => m.QuitApp());
        ui.quitCanvas = canvas.GetComponent<Canvas>();
    }
}
