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

    /// <summary>
    /// A warning strip across the top of the window, for what the player must know, such as progress not being
    /// saved; the message may hold several lines, and a long one shrinks to the window's width.
    /// </summary>
    public static void DrawNotice(string? message, int screenWidth)
    {
        if (string.IsNullOrEmpty(message)) return;
        const int fontSize = 18;
        const int lineSpacing = 6;
        int lines = 1;
        foreach (char c in message) if (c == '\n') lines++;
        int size = fontSize;
        while (size > 10 && Raylib.MeasureText(message, size) > screenWidth - 24) size--;
        Raylib.SetTextLineSpacing(lineSpacing);
        Raylib.DrawRectangle(0, 0, screenWidth, 16 + lines * (size + lineSpacing) - lineSpacing, new Color(150, 40, 30, 235));
        Raylib.DrawText(message, Math.Max(12, (screenWidth - Raylib.MeasureText(message, size)) / 2), 8, size, Color.White);
        // The spacing is raylib's global state; its default is 2.
        Raylib.SetTextLineSpacing(2);
    }
}
