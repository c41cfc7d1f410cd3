namespace Contrail.Engine.UI;

/// <summary>How an image shows only part of itself by its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>Always whole.</summary>
    None,

    /// <summary>From the left edge.</summary>
    Horizontal,

    /// <summary>From the bottom edge.</summary>
    Vertical,

    /// <summary>A sweep round the centre starting at the top, clockwise unless the image says otherwise.</summary>
    Radial360,
}
