using Raylib_cs;

namespace Contrail.Desktop.Windowing;

/// <summary>Opens the game's window hidden, places it on the desktop, then shows it, so it never flashes at a wrong size.</summary>
public static class WindowSetup
{
    /// <summary>The window's placement as opened; null when no window could be opened.</summary>
    public static Placement? Open(string title, (int Width, int Height)? requested, bool fullscreen, WindowMemory? remembered,
        ConfigFlags extraFlags, Action<string> log, bool automaticAntiAliasing = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Init(title, extraFlags);
        Diagnostics.StartupTrace.Mark("initwindow");
        if (!Raylib.IsWindowReady() && (extraFlags & ConfigFlags.Msaa4xHint) != 0)
        {
            log("This display offers no multisampling; the window opens without it.");
            extraFlags &= ~ConfigFlags.Msaa4xHint;
            Init(title, extraFlags);
        }
        if (!Raylib.IsWindowReady()) return null;
        // The samples are fixed for the window's life: when the GPU can afford them, the still hidden window
        // is opened again with them.
        if (automaticAntiAliasing && (extraFlags & ConfigFlags.Msaa4xHint) == 0 &&
            GraphicsChoice.AutomaticWantsMultisampling(GraphicsChoice.Renderer()))
        {
            Raylib.CloseWindow();
            Init(title, extraFlags | ConfigFlags.Msaa4xHint);
            if (!Raylib.IsWindowReady()) Init(title, extraFlags);
            if (!Raylib.IsWindowReady()) return null;
        }

        int count = Math.Max(0, Raylib.GetMonitorCount());
        var areas = new ScreenRect[count];
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            var monitor = new ScreenRect((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
            areas[i] = WorkAreaProbe.WorkAreaOf(monitor);
        }
        int current = Raylib.GetCurrentMonitor();
        float scale = Raylib.GetWindowScaleDPI().X;
        var placement = WindowPlacement.Choose(requested, remembered, areas, current, scale, fullscreen);
        if (placement.Note is not null) log(placement.Note);

        var b = placement.Bounds;
        float perUnit = CoordinatesPerUnit(scale);
        Raylib.SetWindowSize((int)MathF.Round(b.Width * perUnit), (int)MathF.Round(b.Height * perUnit));
        Raylib.SetWindowPosition(b.X, b.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Borderless over the whole monitor keeps its native mode, unlike a video-mode switch. raylib keeps the
        // window's size and place as they are now and gives them back when full screen is left, so the window
        // must not be made monitor-sized first.
        if (placement.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return placement;
    }

    /// <summary>
    /// The window system's coordinates in one window unit: pixels on Windows and X11, which leave a scaled
    /// desktop's scaling to the program, so a unit is as many of them as the scale says; points on macOS,
    /// which scales them itself.
    /// </summary>
    public static float CoordinatesPerUnit(float dpiScale) =>
        OperatingSystem.IsMacOS() || !float.IsFinite(dpiScale) || dpiScale <= 0 ? 1f : Math.Clamp(dpiScale, 0.25f, 8f);

    private static void Init(string title, ConfigFlags extraFlags)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | extraFlags);
        Raylib.InitWindow(WindowSize.DefaultWidth, WindowSize.DefaultHeight, title);
    }
}
