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
    public static void DrawNotice(string? headline, string? reason, int screenWidth)
    {
        if (string.IsNullOrEmpty(headline)) return;
        const int fontSize = 18;
        int lines = string.IsNullOrEmpty(reason) ? 1 : 2;
        Raylib.DrawRectangle(0, 0, screenWidth, 12 + lines * (fontSize + 6), new Color(150, 40, 30, 235));
        DrawCentred(headline, 8, fontSize, screenWidth);
        if (lines == 2) DrawCentred(reason!, 8 + fontSize + 6, fontSize, screenWidth);
    }

    /// <summary>Long lines shrink to the window's width rather than run off its edges.</summary>
    private static void DrawCentred(string text, int y, int fontSize, int screenWidth)
    {
        int size = fontSize;
        while (size > 10 && Raylib.MeasureText(text, size) > screenWidth - 24) size--;
        int x = Math.Max(12, (screenWidth - Raylib.MeasureText(text, size)) / 2);
        Raylib.DrawText(text, x, y + (fontSize - size) / 2, size, Color.White);
    }
}
