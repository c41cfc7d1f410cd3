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
        Raylib.SetWindowSize(b.Width, b.Height);
        Raylib.SetWindowPosition(b.X, b.Y);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        // Borderless over the whole monitor keeps its native mode, unlike a video-mode switch. raylib keeps the
        // window's size and place as they are now and gives them back when full screen is left, so the window
        // must not be made monitor-sized first.
        if (placement.Fullscreen) Raylib.ToggleBorderlessWindowed();
        return placement;
    }

    private static void Init(string title, ConfigFlags extraFlags)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow | extraFlags);
        Raylib.InitWindow(WindowSize.DefaultWidth, WindowSize.DefaultHeight, title);
    }
}
