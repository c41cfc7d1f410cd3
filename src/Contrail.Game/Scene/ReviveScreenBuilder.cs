/*
 * Build puts a shade, a round ring with its cover, a label and two buttons under one screen
 * object, then deactivates that object. The UIManager receives the screen object and the cover
 * image, and the buttons call its ReviveBtn and SkipBtn. Later children draw over earlier ones, so
 * the order of creation is the order of layers.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>The revive screen over the HUD: a ring that fills as the offer runs out, watch-a-video and skip.</summary>
internal static class ReviveScreenBuilder
{
    public static void Build(World world, UIManager ui)
    {
        var icons = IconLibrary.Shared;
        var canvas = UiFactory.Canvas(world, "Revive Screen", sortOrder: 20);
        var screen = UiFactory.Fill(world, "Revive UI", canvas).GameObject;
        ui.reviveUI = screen;
        UiFactory.Backdrop(world, "Shade", screen, new Color(0.03f, 0.07f, 0.15f, 0.5f));

        var middle = new Vector2(0.5f, 0.5f);
        // A corner radius of 190, half the 380 side, turns the square into a disc; the cover
        // repeats the size, place and radius to match it exactly.
        UiFactory.Image(world, "Ring", screen, null, UiFactory.Secondary, middle, middle, new Vector2(380f, 380f),
            new Vector2(0f, 190f)).CornerRadius = 190f;
        var cover = UiFactory.Image(world, "Cover", screen, null, Color.FromHex(0xE63946).WithAlpha(0.85f), middle, middle,
            new Vector2(380f, 380f), new Vector2(0f, 190f));
        cover.CornerRadius = 190f;
        cover.FillMethod = ImageFillMethod.Radial360;
        // The radial fill starts at 0, so none of the cover shows until FillAmount is raised
        // through ui.reviveCoverImg.
        cover.FillAmount = 0f;
        cover.RaycastTarget = false;
        ui.reviveCoverImg = cover;
        var label = UiFactory.Text(world, "Continue", screen, "Continue?", 64f, UiFactory.Ink, TextAlignment.Center, middle,
            middle, new Vector2(320f, 120f), new Vector2(0f, 190f));
        label.Bold = true;

        UiFactory.Button(world, "Revive", screen, ui, "Watch a video", icons.Play, UiFactory.Primary, new Vector2(620f, 150f),
            new Vector2(0f, -110f), static m => m.ReviveBtn(), fontSize: 60f);
        UiFactory.Button(world, "Skip", screen, ui, "No thanks", null, UiFactory.Quiet, new Vector2(420f, 150f),
            new Vector2(0f, -290f), static m => m.SkipBtn(), fontSize: 60f);
        screen.SetActive(false);
    }
}
