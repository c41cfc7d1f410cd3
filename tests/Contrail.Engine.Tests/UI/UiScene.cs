using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Hosting;
using Contrail.Engine.Tests.Core;
using Contrail.Engine.UI;

namespace Contrail.Engine.Tests.UI;

/// <summary>
/// A headless world with a window of the reference size, so canvas units are window pixels unless a test
/// resizes it; widgets are made in code and the pointer is driven frame by frame.
/// </summary>
internal sealed class UiScene
{
    public UiScene(float width = 1080f, float height = 1920f)
    {
        Host = TestWorlds.Create();
        World.Drawing.ScreenWidth = width;
        World.Drawing.ScreenHeight = height;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public List<string> Clicks { get; } = new();

    public GameObject Canvas(string name, int sortOrder = 0, bool receivesInput = true)
    {
        var go = World.CreateObject(name);
        go.AddComponent<RectTransform>();
        go.AttachComponent(new Canvas { SortOrder = sortOrder });
        if (receivesInput) go.AddComponent<CanvasInputReceiver>();
        return go;
    }

    /// <summary>A rectangle anchored at its parent's centre, by default, with its pivot at its own centre.</summary>
    public RectTransform Rect(GameObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null,
        Vector2? pivot = null)
    {
        var go = World.CreateObject(name, parent.Transform);
        var rect = new RectTransform
        {
            AnchorMin = anchor ?? new Vector2(0.5f, 0.5f),
            AnchorMax = anchor ?? new Vector2(0.5f, 0.5f),
            Pivot = pivot ?? new Vector2(0.5f, 0.5f),
            SizeDelta = size,
            AnchoredPosition = position,
        };
        go.AttachComponent(rect);
        return rect;
    }

    public Image Image(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var rect = Rect(parent, name, position, size);
        var image = new Image();
        rect.GameObject.AttachComponent(image);
        return image;
    }

    /// <summary>A 200×200 button whose layout-bound handler writes its name into <see cref="Clicks"/>.</summary>
    public Button Button(GameObject parent, string name, Vector2? position = null)
    {
        var image = Image(parent, name, position ?? Vector2.Zero, new Vector2(200f, 200f));
        var button = new Button();
        button.OnClick.AddPersistentListener(() => Clicks.Add(name));
        image.GameObject.AttachComponent(button);
        return button;
    }

    public void Press(Vector2 at) => Pointer(at, true);
    public void MoveTo(Vector2 at) => Pointer(at, true);
    public void Release(Vector2 at) => Pointer(at, false);
    public void Hover(Vector2 at) => Pointer(at, false);

    public void Click(Vector2 at)
    {
        Press(at);
        Release(at);
    }

    private void Pointer(Vector2 at, bool held)
    {
        World.Input.SetPointer(at, held);
        Host.Step();
    }
}
