namespace Contrail.Engine.UI;

/// <summary>Where the block of a text's lines sits up and down its rectangle.</summary>
public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
