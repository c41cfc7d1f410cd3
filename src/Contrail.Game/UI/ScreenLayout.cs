using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Arranges a screen for the window's shape: one set of places for a window taller than wide, another for a
/// wide one. On a wide window the column of title and buttons moves right while the side picture shows.
/// </summary>
public sealed class ScreenLayout : Component
{
    public List<Placement> portrait = new();
    public List<Placement> landscape = new();

    /// <summary>The picture beside the column on a wide window; the column stays centred while it is hidden.</summary>
    public GameObject? side;

    public float sideColumnAnchorX = 0.7f;

    [NonSerialized] private Canvas? _canvas;

    /// <summary>Whether the window is laid out wide.</summary>
    public bool IsLandscape
    {
        get
        {
            _canvas ??= Canvas.RootOf(GameObject);
            var size = _canvas?.Size ?? default;
            return size.X > size.Y;
        }
    }

    protected override void LateUpdate() => Arrange();

    /// <summary>Puts every rectangle in its place for the window as it is now.</summary>
    public void Arrange()
    {
        bool wide = IsLandscape;
        var places = wide ? landscape : portrait;
        float column = wide && side is { ActiveSelf: true } ? sideColumnAnchorX : 0.5f;
        for (int i = 0; i < places.Count; i++) places[i].Apply(column);
    }

    protected override void Start() => Arrange();
}
