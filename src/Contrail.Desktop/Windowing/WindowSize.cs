namespace Contrail.Desktop.Windowing;

/// <summary>The first window: phone-like portrait, as tall as fits comfortably on the monitor.</summary>
public static class WindowSize
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>The smallest and largest side a window is opened with, asked for or remembered.</summary>
    public const int MinSide = 64;
    public const int MaxSide = 16384;

    public static (int Width, int Height) FitPortrait(int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (DefaultWidth, DefaultHeight);
        int height = Math.Min(DefaultHeight, (int)(monitorHeight * 0.88));
        int width = height * 9 / 16;
        if (width > monitorWidth * 0.9)
        {
            width = (int)(monitorWidth * 0.9);
            height = width * 16 / 9;
        }
        return (Math.Max(240, width), Math.Max(400, height));
    }
}
