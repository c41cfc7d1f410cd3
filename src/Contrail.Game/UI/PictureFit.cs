using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>Sizes a picture to the largest rectangle of its own shape inside its frame, so it is never stretched.</summary>
public sealed class PictureFit : Component
{
    public RawImage? picture;

    /// <summary>The rectangle sized to the picture's shape: the picture's own, or a mat round it.</summary>
    public RectTransform? fitted;

    /// <summary>The mat's width on each side, kept out of the picture's shape.</summary>
    public float margin;

    /// <summary>The mat, shown only while there is a picture to frame.</summary>
    public Graphic? mat;

    /// <summary>A button over the picture, shown only while the picture is tall enough to hold it with room to see.</summary>
    public GameObject? overlay;

    public float overlayMinHeight = 320f;

    protected override void LateUpdate()
    {
        bool shown = picture?.Texture is not null;
        if (mat is not null && mat.Enabled != shown) mat.Enabled = shown;
        bool overlayShown = shown && (fitted ?? picture?.RectTransform)?.SizeDelta.Y >= overlayMinHeight;
        if (overlay is not null && overlay.ActiveSelf != overlayShown) overlay.SetActive(overlayShown);
        if (picture?.Texture is not { } texture) return;
        var frame = GetComponent<RectTransform>();
        if (frame is null) return;
        var pad = new System.Numerics.Vector2(margin * 2f, margin * 2f);
        var box = frame.SizeDelta - pad;
        var rect = fitted ?? picture.RectTransform;
        if (box.X <= 0f || box.Y <= 0f)
        {
            // No room for it in this window: nothing of it is drawn.
            if (rect.SizeDelta != System.Numerics.Vector2.Zero) rect.SizeDelta = System.Numerics.Vector2.Zero;
            return;
        }
        float aspect = (float)texture.Width / texture.Height;
        var size = (box.X / box.Y > aspect ? new System.Numerics.Vector2(box.Y * aspect, box.Y) : new System.Numerics.Vector2(box.X, box.X / aspect)) + pad;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
    }
}
