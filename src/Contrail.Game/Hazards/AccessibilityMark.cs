using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Game.Settings;

namespace Contrail.Game.Hazards;

/// <summary>
/// A shape drawn with a pickup or hazard only while the player asks for it: the backing shape of the
/// colour-blind palette, which gives each kind of pickup its own outline, or the ring of the hazard outlines.
/// </summary>
public sealed class AccessibilityMark : Component
{
    /// <summary>Shown with the hazard outlines; otherwise with the colour-blind palette.</summary>
    public bool hazardOutline;

    public ShapeRenderer? shape;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    private void Follow()
    {
        var settings = SettingsManager.Instance;
        bool on = settings is not null && (hazardOutline ? settings.HazardOutlines : settings.ColourBlindPalette);
        if (shape is not null && shape.Enabled != on) shape.Enabled = on;
    }
}
