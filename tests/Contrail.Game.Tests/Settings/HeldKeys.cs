using Contrail.Engine.Input;

namespace Contrail.Game.Tests.Settings;

/// <summary>A keyboard and gamepad for the input layer: the keys and buttons a test holds down.</summary>
internal sealed class HeldKeys : IPhysicalInput
{
    public HashSet<KeyCode> Keys { get; } = new();
    public HashSet<PadButton> Buttons { get; } = new();

    public bool IsKeyDown(KeyCode key) => Keys.Contains(key);

    public bool IsPadButtonDown(PadButton button) => Buttons.Contains(button);
}
