namespace Contrail.Game.Settings;

/// <summary>How a pointer steers the aircraft.</summary>
public enum SteeringMode
{
    /// <summary>The on-screen stick.</summary>
    Joystick = 0,

    /// <summary>A press anywhere steers towards where it is held.</summary>
    PressAnywhere = 1,
}
