using Contrail.Desktop.Hosting;
using Contrail.Desktop.Rendering;
using Raylib_cs;

namespace Contrail.Desktop.Pausing;

/// <summary>The paused picture's veil: how to go on while paused, then the 3-2-1 before the game runs again.</summary>
public static class PauseOverlay
{
    public const string Title = "Paused";
    public const string ResumeHint = "Press P, click or press A to resume";

    private static readonly string[] Numbers = { "1", "2", "3" };

    public static void Draw(PauseGate gate, FontCache fonts, int screenWidth, int screenHeight)
    {
        if (gate.GameRuns) return;
        Raylib.DrawRectangle(0, 0, screenWidth, screenHeight, new Color(8, 12, 24, 150));
        float unit = MathF.Min(screenWidth / 540f, screenHeight / 960f);
        unit = MathF.Max(0.5f, unit);
        float cx = screenWidth / 2f;
        // Above the aircraft, which the camera keeps at the centre.
        float cy = screenHeight * 0.34f;
        if (gate.Phase == PausePhase.CountingDown)
        {
            float size = 160f * unit;
            OverlayText.DrawCentred(fonts, Numbers[gate.CountdownNumber - 1], cx, cy - size / 2f, size, true, Color.White);
            return;
        }
        float title = 64f * unit;
        float hint = 24f * unit;
        OverlayText.DrawCentred(fonts, Title, cx, cy - title, title, true, Color.White);
        OverlayText.DrawCentred(fonts, ResumeHint, cx, cy + hint * 0.8f, hint, false, new Color(220, 228, 240, 255));
    }
}
