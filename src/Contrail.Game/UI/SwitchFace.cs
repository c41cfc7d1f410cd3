using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>Colours an on/off switch by its state, so that "on" is seen at a glance and not only read.</summary>
public sealed class SwitchFace : Component
{
    public Toggle? toggle;
    public Image? image;
    public Color onColor = Color.FromHex(0xFF8A3D);
    public Color offColor = Color.FromHex(0x2B5C8F);

    protected override void LateUpdate()
    {
        if (toggle is null || image is null) return;
        var c = toggle.IsOn ? onColor : offColor;
        if (image.Color != c) image.Color = c;
    }
}
