using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>Sizes a picture to the largest rectangle of its own shape inside its frame, so it is never stretched.</summary>
public sealed class PictureFit : Component
{
    public RawImage? picture;

    protected override void LateUpdate()
    {
        if (picture?.Texture is not { } texture) return;
        var frame = GetComponent<RectTransform>();
        if (frame is null) return;
        var box = frame.SizeDelta;
        float aspect = (float)texture.Width / texture.Height;
        var size = box.X / box.Y > aspect ? new System.Numerics.Vector2(box.Y * aspect, box.Y) : new System.Numerics.Vector2(box.X, box.X / aspect);
        var rect = picture.RectTransform;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}
