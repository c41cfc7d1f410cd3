using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>Scrolls the texture of the image on its object, a little every frame, without wrapping.</summary>
public sealed class ImgMatTextureScroll : Component
{
    public Vector2 uvAnimationRate = new(0.01f, 0.01f);
    public string textureName = UiMaterial.MainTexture;
    private Image? img;
    private Vector2 uvOffset;

    public Vector2 Offset => uvOffset;

    protected override void Awake()
    {
        img = GetComponent<Image>();
        if (img is not null) img.Material ??= new UiMaterial();
    }

    protected override void LateUpdate()
    {
        if (img?.Material is null) return;
        uvOffset += uvAnimationRate * Time.DeltaTime;
        img.Material.SetTextureOffset(textureName, uvOffset);
    }
}
