/*
 * Builds a simple titled screen with a "Coming soon" line and a Back button, and returns it
 * switched off for the caller to open. Back closes the screen by itself, without going through the
 * UIManager.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Content.Icons;
using Contrail.Game.UI;

namespace Contrail.Game.Scene;

/// <summary>A screen with a title and a back button, for screens whose content is still to come.</summary>
internal static class PlaceholderScreen
{
    public static GameObject Build(World world, UIManager ui, string name, string title)
    {
        var canvas = UiFactory.Canvas(world, name, sortOrder: 40);
        var screen = canvas;
        UiFactory.Backdrop(world, "Backdrop", screen, Color.FromHex(0x1D3557).WithAlpha(0.94f));
        var heading = UiFactory.Text(world, "Title", screen, title, 110f, UiFactory.Ink, TextAlignment.Center,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(900f, 160f), new Vector2(0f, -120f));
        heading.Bold = true;
        UiFactory.Text(world, "Soon", screen, "Coming soon", 64f, UiFactory.Ink.WithAlpha(0.8f), TextAlignment.Center,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(900f, 100f), Vector2.Zero);
        // The factory wants an action on the UIManager, so it gets an empty one; the real action
        // is added below.
        var back = UiFactory.Button(world, "Back", screen, ui, "Back", IconLibrary.Shared.ArrowLeft, UiFactory.Secondary,
            new Vector2(360f, 130f), Vector2.Zero, static _ => { }, fontSize: 56f);
        var rect = back.GetComponent<RectTransform>()!;
        // Moves the button to the middle of the bottom edge, 140 units up, in place of the zero
        // position given to the factory.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, 140f);
        // The screen is passed in as an argument, so the static lambda captures nothing.
        back.OnClick.AddPersistentListener(screen, static s => s.SetActive(false));
        screen.SetActive(false);
        return screen;
    }
}
