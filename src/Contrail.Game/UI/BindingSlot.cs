using Contrail.Engine.Input;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>One place on the settings screen where a key or gamepad button of an action is shown and rebound.</summary>
[Serializable]
public sealed class BindingSlot
{
    public InputAction action;
    public int slot;
    public bool gamepad;
    public Button? button;
    public Text? label;
}
