namespace Contrail.Desktop.Hosting;

/// <summary>The first window: phone-like portrait, as tall as fits comfortably on the monitor.</summary>
public static class WindowSize
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <param name="dpiScale">Screen pixels per window unit: a high-DPI monitor gets the same physical size.</param>
    public static (int Width, int Height) FitPortrait(int monitorWidth, int monitorHeight, float dpiScale = 1f)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (DefaultWidth, DefaultHeight);
        float scale = float.IsFinite(dpiScale) ? Math.Clamp(dpiScale, 1f, 4f) : 1f;
        int height = Math.Min((int)(DefaultHeight * scale), (int)(monitorHeight * 0.88));
        int width = height * 9 / 16;
        if (width > monitorWidth * 0.9)
        {
            width = (int)(monitorWidth * 0.9);
            height = width * 16 / 9;
        }
        return (Math.Max(240, width), Math.Max(400, height));
    }
}
