using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Settings;

namespace Contrail.Game.UI;

/// <summary>
/// The high-contrast display of a run: every text of the HUD gets a solid black outline instead of the soft
/// one, and its see-through parts (the joystick) are drawn fully opaque, so they read on every sky colour.
/// </summary>
public sealed class HudContrast : Component
{
    private static readonly Color Solid = new(0f, 0f, 0f, 1f);

    [NonSerialized] private readonly List<Text> _texts = new();
    [NonSerialized] private readonly List<Color> _outlines = new();
    [NonSerialized] private readonly List<Image> _images = new();
    [NonSerialized] private readonly List<Color> _colors = new();
    [NonSerialized] private bool _applied;

    protected override void Start()
    {
        Collect(Transform);
        Follow();
    }

    protected override void LateUpdate() => Follow();

    private void Collect(Transform t)
    {
        foreach (var c in t.GameObject.Components)
        {
            if (c is Text text)
            {
                _texts.Add(text);
                _outlines.Add(text.OutlineColor);
            }
            else if (c is Image { Color.A: > 0.3f and < 1f } image)
            {
                _images.Add(image);
                _colors.Add(image.Color);
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i));
    }

    private void Follow()
    {
        bool on = SettingsManager.Instance?.HighContrastHud == true;
        if (on == _applied) return;
        _applied = on;
        for (int i = 0; i < _texts.Count; i++)
        {
            _texts[i].Outline = true;
            _texts[i].OutlineColor = on ? Solid : _outlines[i];
        }
        for (int i = 0; i < _images.Count; i++) _images[i].Color = on ? _colors[i].WithAlpha(1f) : _colors[i];
    }
}
