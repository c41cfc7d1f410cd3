using Raylib_cs;

namespace Contrail.Desktop.Pausing;

/// <summary>Tells the moment the window loses the focus or is minimised, when a run in progress should pause.</summary>
public sealed class FocusWatch
{
    private bool _wasFocused = true;

    public bool LostThisFrame()
    {
        bool focused = Raylib.IsWindowFocused();
        // Only the moment of losing focus counts: a window that never had it (no window manager) must still play.
        bool lost = (_wasFocused && !focused) || Raylib.IsWindowMinimized();
        _wasFocused = focused;
        return lost;
    }
}
