using Raylib_cs;

namespace Contrail.Desktop.Windowing;

/// <summary>Follows the window's place while it is a window, so that quitting from full screen remembers the window behind it.</summary>
public sealed class WindowTracker
{
    private ScreenRect _windowed;
    private readonly float _perUnit;

    /// <param name="opened">Where the window was first placed, remembered should it never be seen as a window:
    /// its place in screen pixels, its size in window units.</param>
    public WindowTracker(ScreenRect opened)
    {
        _windowed = opened;
        _perUnit = WindowSetup.CoordinatesPerUnit(Raylib.GetWindowScaleDPI().X);
    }

    public bool Fullscreen { get; private set; }

    /// <summary>Called once a frame; raylib keeps these values, so it costs no call to the window system.</summary>
    public void Update()
    {
        Fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (Fullscreen || Raylib.IsWindowMinimized()) return;
        var at = Raylib.GetWindowPosition();
        // The size is remembered in window units, as it is asked for, so a scaled desktop keeps it physically.
        _windowed = new ScreenRect((int)at.X, (int)at.Y, (int)MathF.Round(Raylib.GetScreenWidth() / _perUnit),
            (int)MathF.Round(Raylib.GetScreenHeight() / _perUnit));
    }

    public WindowMemory Memory() => new(_windowed.X, _windowed.Y, _windowed.Width, _windowed.Height, Fullscreen);
}
