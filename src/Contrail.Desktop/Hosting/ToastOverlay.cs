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
}
