namespace Contrail.Engine.Input;

/// <summary>The physical keys and gamepad buttons held right now, as a host reads them from its device.</summary>
public interface IPhysicalInput
{
    bool IsKeyDown(KeyCode key);

    bool IsPadButtonDown(PadButton button);
}
