using Contrail.Engine.Rendering;

namespace Contrail.Engine.UI;

/// <summary>A texture, such as a captured picture, stretched over its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? Texture { get; set; }

    /// <summary>The part of the texture shown, in texture units with (0, 0) at its bottom-left.</summary>
    public UiRect UvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
