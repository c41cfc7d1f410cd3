using Raylib_cs;

namespace Contrail.Desktop.Windowing;

/// <summary>Follows the window's place while it is a window, so that quitting from full screen remembers the window behind it.</summary>
public sealed class WindowTracker
{
    private ScreenRect _windowed;

    /// <param name="opened">Where the window was first placed, remembered should it never be seen as a window.</param>
    public WindowTracker(ScreenRect opened)
    {
        _windowed = opened;
    }

    public bool Fullscreen { get; private set; }

    /// <summary>Called once a frame; raylib keeps these values, so it costs no call to the window system.</summary>
    public void Update()
    {
        Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        _windowed = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    public WindowMemory Memory() => new(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, Fullscreen);
}
