/*
 * Drifts a texture by adding to one running offset: Awake gives the image a material if it has
 * none, and LateUpdate grows the offset and writes it to that material.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>Scrolls the texture of the image on its object, a little every frame, without wrapping.</summary>
public sealed class ImgMatTextureScroll : Component
{
    public Vector2 uvAnimationRate = new(0.01f, 0.01f);
    public string textureName = UiMaterial.MainTexture;
    private Image? _img;
    private Vector2 _uvOffset;

    public Vector2 Offset => _uvOffset;

    protected override void Awake()
    {
        _img = GetComponent<Image>();
        if (_img is not null) _img.Material ??= new UiMaterial();
    }

    protected override void LateUpdate()
    {
        if (_img?.Material is null) return;
        // Scaling by the frame's time makes the rate per second, whatever the frame rate.
        _uvOffset += uvAnimationRate * Time.DeltaTime;
        _img.Material.SetTextureOffset(textureName, _uvOffset);
    }
}
