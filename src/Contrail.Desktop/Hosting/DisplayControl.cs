using Contrail.Desktop.Windowing;
using Contrail.Engine.Rendering;
using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Keeps the window in the mode the game asks for: full screen, vertical sync and the frame cap are changed on
/// the frame after they are chosen. Anti-aliasing is a property of the window's framebuffer and is chosen when
/// the window opens (see <see cref="GraphicsChoice"/>).
/// </summary>
public sealed class DisplayControl
{
    private bool _vsync;
    private int _frameCap = -1;

    /// <summary>Tells the game the mode the window opened in.</summary>
    public void Opened(DisplayOptions display, bool vsync)
    {
        display.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        _vsync = vsync;
    }

    public void Apply(DisplayOptions display)
    {
        if (display.FullScreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (display.VSync != _vsync)
        {
            _vsync = display.VSync;
            if (_vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        if (display.FrameCap != _frameCap)
        {
            _frameCap = display.FrameCap;
            Raylib.SetTargetFPS(Math.Max(0, _frameCap));
        }
    }
}
