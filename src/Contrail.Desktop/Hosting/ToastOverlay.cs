using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>A short message at the bottom of the window, the desktop's answer to a share sheet.</summary>
public static class ToastOverlay
{
    public static void Draw(string? message, int screenWidth, int screenHeight)
    {
        if (string.IsNullOrEmpty(message)) return;
        const int fontSize = 18;
        int textWidth = Raylib.MeasureText(message, fontSize);
        int boxWidth = Math.Min(screenWidth - 20, textWidth + 24);
        int x = (screenWidth - boxWidth) / 2;
        int y = screenHeight - 70;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, boxWidth, 36), 0.4f, 6, new Color(20, 24, 32, 220));
        Raylib.DrawText(message, x + 12, y + 9, fontSize, Color.White);
    }

    /// <summary>A warning strip across the top of the window, for what the player must know, such as progress not being saved.</summary>
    public static void DrawNotice(string? message, int screenWidth)
    {
        if (string.IsNullOrEmpty(message)) return;
        const int fontSize = 18;
        int fit = fontSize;
        // Long sentences shrink to the window's width rather than run off its edges.
        while (fit > 10 && Raylib.MeasureText(message, fit) > screenWidth - 24) fit--;
        Raylib.DrawRectangle(0, 0, screenWidth, fit + 16, new Color(150, 40, 30, 235));
        Raylib.DrawText(message, Math.Max(12, (screenWidth - Raylib.MeasureText(message, fit)) / 2), 8, fit, Color.White);
    }
}
