using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;

namespace Contrail.Game.Scene;

/// <summary>
/// Small scenes for the window tests: a known background with a shape where it belongs, and a button that
/// changes colour when pressed.
/// </summary>
public static class TestScenes
{
    public const string Probe = "WindowProbe";

    public static readonly Color ProbeBackground = Color.FromBytes(30, 60, 90);
    public static readonly Color ProbeShape = Color.FromBytes(240, 200, 40);
    public static readonly Color ButtonIdle = Color.FromBytes(200, 40, 40);
    public static readonly Color ButtonPressed = Color.FromBytes(40, 200, 80);

    public static void Register(World world, GameContent content) => world.Scenes.Register(Probe, BuildProbe);

    private static void BuildProbe(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
        cam.AttachComponent(new Camera { IsMain = true, OrthographicSize = 10f, BackgroundColor = ProbeBackground });
        // A square in the upper-left quarter of the view.
        var shape = world.CreateObject("Square");
        shape.Transform.LocalPosition = new Vector3(-3f, 5f, 0f);
        shape.AttachComponent(new ShapeRenderer { Kind = ShapeKind.Rectangle, Size = new Vector2(2f, 2f), Color = ProbeShape });

        var canvas = UiFactory.Canvas(world, "Canvas", 0);
        var image = UiFactory.Image(world, "Button", canvas, null, ButtonIdle, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(500f, 300f), new Vector2(0f, 200f));
        var button = new Button();
        image.GameObject.AttachComponent(button);
        button.OnClick.AddListener(() => image.Color = image.Color == ButtonIdle ? ButtonPressed : ButtonIdle);
    }
}
