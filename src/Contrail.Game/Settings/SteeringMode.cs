namespace Contrail.Game.Settings;

/// <summary>How a pointer steers the aircraft.</summary>
public enum SteeringMode
{
    /// <summary>Only a press on the on-screen stick's ring steers; the ring stays where it is.</summary>
    Joystick = 0,

    /// <summary>A press anywhere in the sky brings the ring under it, and dragging from there steers.</summary>
    PressAnywhere = 1,
}
