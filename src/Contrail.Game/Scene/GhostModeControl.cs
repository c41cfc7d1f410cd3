using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;

namespace Contrail.Game.Scene;

/// <summary>
/// The ghost-mode switch: a labelled toggle, off unless the host asks for it. It waits hidden on the HUD
/// canvas until the settings panel takes it in.
/// </summary>
internal static class GhostModeControl
{
    public static Toggle Build(World world, GameObject canvas, bool on)
    {
        var box = UiFactory.Image(world, "Ghost mode", canvas, null, Color.Black.WithAlpha(0.35f),
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(420f, 110f), Vector2.Zero);
        UiFactory.Text(world, "Label", box.GameObject, "Ghost mode", 52f, Color.White, TextAlignment.Center,
            new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(400f, 100f), Vector2.Zero);
        var toggle = new Toggle();
        box.GameObject.AttachComponent(toggle);
        toggle.SetIsOnWithoutNotify(on);
        box.GameObject.SetActive(false);
        return toggle;
    }
}
