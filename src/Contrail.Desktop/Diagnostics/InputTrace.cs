using Raylib_cs;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// With CONTRAIL_TRACE_INPUT=1, logs each press and release of the mouse button and of the keys the game
/// reads, and each turn of the wheel, in the frame that sees it: window tests wait for that line instead of guessing how long a busy
/// machine takes to read their input.
/// </summary>
public sealed class InputTrace
{
    private static readonly KeyboardKey[] Keys =
    [
        KeyboardKey.Enter, KeyboardKey.Escape, KeyboardKey.Space, KeyboardKey.Tab, KeyboardKey.Backspace,
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.P, KeyboardKey.J, KeyboardKey.K,
        KeyboardKey.F3, KeyboardKey.F11, KeyboardKey.F12,
    ];

    private readonly Action<string> _log;
    private readonly bool[] _held = new bool[Keys.Length];
    private bool _mouseHeld;

    private InputTrace(Action<string> log) => _log = log;

    /// <summary>The trace when the environment asks for it, otherwise null.</summary>
    public static InputTrace? FromEnvironment(Action<string> log) =>
        Environment.GetEnvironmentVariable("CONTRAIL_TRACE_INPUT") == "1" ? new InputTrace(log) : null;

    /// <summary>Called once a frame, before the frame reads its input.</summary>
    public void Observe()
    {
        bool mouse = Raylib.IsMouseButtonDown(MouseButton.Left);
        if (mouse != _mouseHeld)
        {
            _mouseHeld = mouse;
            var at = Raylib.GetMousePosition();
            _log($"input {(mouse ? "down" : "up")} mouse {(int)at.X},{(int)at.Y}");
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) _log($"input wheel {(wheel > 0f ? "up" : "down")}");
        for (int i = 0; i < Keys.Length; i++)
        {
            bool held = Raylib.IsKeyDown(Keys[i]);
            if (held == _held[i]) continue;
            _held[i] = held;
            _log($"input {(held ? "down" : "up")} {Keys[i]}");
        }
    }
}
