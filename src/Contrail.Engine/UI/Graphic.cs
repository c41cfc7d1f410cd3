using Contrail.Engine.Core;
using Contrail.Engine.Rendering;

namespace Contrail.Engine.UI;

/// <summary>Something a canvas draws inside a UI object's rectangle, and that the pointer can hit.</summary>
public abstract class Graphic : Component
{
    [NonSerialized] private RectTransform? _rect;
    [NonSerialized] internal Selectable? TintSource;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer can hit it; a hit graphic takes the press even if nothing handles it.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The object's rectangle; one is added if the object has none, since a graphic always needs one.</summary>
    public RectTransform RectTransform => _rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>The button or toggle whose state this graphic shows, if any: a renderer marks its hover and focus.</summary>
    public Selectable? StateSource => TintSource is { IsActiveAndEnabled: true } source ? source : null;

    /// <summary>The state colour of the button or toggle that targets this graphic (white when none).</summary>
    public Color Tint => TintSource is { IsActiveAndEnabled: true } source ? source.CurrentTint : Color.White;

    /// <summary>The colour to draw with: own colour times the state tint.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            var t = Tint;
            return new Color(c.R * t.R, c.G * t.G, c.B * t.B, c.A * t.A);
        }
    }
}
