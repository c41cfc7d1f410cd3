using System.Numerics;

namespace Contrail.Engine.Input;

/// <summary>What is held in one frame: enough to give the world the same input again, pressed edges included.</summary>
/// <param name="KeysHeld">One bit per <see cref="Key"/>, by its number.</param>
public readonly record struct InputSnapshot(Vector2 PointerPosition, bool PointerHeld, int KeysHeld, Vector2 GamepadStick);
