using Raylib_cs;

namespace Contrail.Desktop.Diagnostics;

/// <summary>The window's last picture after an error: one line saying where the report is, until the player closes it.</summary>
public static class CrashScreen
{
    /// <param name="stop">Whether the program was asked to end some other way (a quit signal, the window gone).</param>
    public static void Show(IReadOnlyList<string> lines, double? quitAfterSeconds, Func<bool> stop)
    {
        if (!Raylib.IsWindowReady()) return;
        double until = quitAfterSeconds is { } q ? Raylib.GetTime() + Math.Max(1.0, q) : double.MaxValue;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until && !stop())
        {
            if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
            int h = Raylib.GetScreenHeight();
            const int size = 16;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(24, 20, 28, 255));
            int y = h / 2 - (lines.Count + 1) * size;
            for (int i = 0; i < lines.Count; i++, y += size * 2) Raylib.DrawText(lines[i], 12, y, size, Color.White);
            Raylib.DrawText("Press any key to close.", 12, y, size, Color.LightGray);
            Raylib.EndDrawing();
        }
    }
}
