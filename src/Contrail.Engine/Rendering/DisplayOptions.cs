namespace Contrail.Engine.Rendering;

/// <summary>
/// How the window should show the game, as the player chose it: the host compares these with the window
/// every frame and changes what differs, so a choice takes effect on the next frame.
/// </summary>
public sealed class DisplayOptions
{
    /// <summary>Frames per second the host aims for; 0 leaves the rate unlimited.</summary>
    public const int Unlimited = 0;

    /// <summary>Over the whole monitor rather than in a window.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Waits for the monitor's refresh before showing a frame.</summary>
    public bool VSync { get; set; } = true;

    public int FrameCap { get; set; } = 60;

    /// <summary>Edge smoothing: -1 chosen by the host for the machine, 0 off, 2 or 4 samples.</summary>
    public int AntiAliasing { get; set; } = -1;
}
