namespace Contrail.Engine.UI;

/// <summary>Which pointer button an event is about; the mouse's left button and a touch are both Left.</summary>
public enum PointerButton
{
    Left,
    Right,
    Middle,
}
