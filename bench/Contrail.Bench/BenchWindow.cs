using Contrail.Desktop.Windowing;
using Raylib_cs;

namespace Contrail.Bench;

/// <summary>
/// Opens a benchmark's window with the anti-aliasing the game would choose (or the one asked for), so that
/// every arm draws into the same kind of framebuffer the player's window has.
/// </summary>
internal static class BenchWindow
{
    /// <summary>Opens the window; returns what it got, e.g. "anti-aliasing off (automatic; llvmpipe ...)".</summary>
    public static string Open(int width, int height, string title, int antiAliasing)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | GraphicsChoice.FlagsFor(antiAliasing));
        Raylib.InitWindow(width, height, title);
        string renderer = GraphicsChoice.Renderer();
        bool automatic = GraphicsChoice.IsAutomatic(antiAliasing);
        if (automatic && GraphicsChoice.AutomaticWantsMultisampling(renderer))
        {
            Raylib.CloseWindow();
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(width, height, title);
        }
        bool msaa = Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
        return $"anti-aliasing {(msaa ? "4x" : "off")} ({(automatic ? "automatic" : $"setting {antiAliasing}")}; renderer {renderer})";
    }

    /// <summary>"WxH" as two numbers.</summary>
    public static (int Width, int Height) ParseSize(string text)
    {
        var parts = text.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w < 64 || h < 64)
            throw new ArgumentException($"a size is WIDTHxHEIGHT, not '{text}'");
        return (w, h);
    }
}
