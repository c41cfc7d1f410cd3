using Contrail.Engine.Rendering;

namespace Contrail.Engine.UI;

/// <summary>
/// A sprite stretched over its rectangle, or with no sprite a plain coloured (optionally rounded) rectangle;
/// it can show only part of itself by a fill amount.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public ImageFillMethod FillMethod { get; set; }

    /// <summary>How much is shown, from 0 (nothing) to 1 (all), when a fill method is set.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Fits the sprite inside the rectangle at its own aspect ratio, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Corner radius of the plain rectangle drawn without a sprite, in canvas units; half the shorter
    /// side or more makes it a circle or a capsule.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Per-image drawing settings such as a texture offset; none draws the sprite as it is.</summary>
    public UiMaterial? Material { get; set; }
}
