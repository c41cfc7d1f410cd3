
namespace Contrail.Desktop.Windowing;

/// <summary>
/// Where the first window goes and how large it is: the size asked for on the command line, else the one
/// remembered from the last launch, else a phone-like portrait one; never larger than the work area of the
/// monitor it opens on. Sizes are in window units, which a high-DPI desktop shows at several screen pixels
/// each (so the window keeps its physical size); places on the desktop are in screen pixels.
/// </summary>
public static class WindowPlacement
{
    /// <summary>How much of a remembered window must lie on a monitor for its position to be kept.</summary>
    public const int VisibleEdge = 64;

    /// <param name="requested">Width and height from --window, in window units.</param>
    /// <param name="remembered">The window as the last launch left it: place in screen pixels, size in window units.</param>
    /// <param name="workAreas">Each monitor's work area (the desktop less its panels), in screen pixels.</param>
    /// <param name="current">The monitor the window opens on when nothing places it.</param>
    /// <param name="dpiScale">Screen pixels per window unit of the current monitor, 1 on ordinary monitors.</param>
    /// <returns>The place in screen pixels and the size in window units.</returns>
    public static Placement Choose((int Width, int Height)? requested, WindowMemory? remembered,
        IReadOnlyList<ScreenRect> workAreas, int current, float dpiScale, bool fullscreenAsked)
    {
        float k = float.IsFinite(dpiScale) && dpiScale > 0 ? Math.Clamp(dpiScale, 0.25f, 8f) : 1f;
        var units = new ScreenRect[Math.Max(1, workAreas.Count)];
        if (workAreas.Count == 0) units[0] = new ScreenRect(0, 0, WindowSize.DefaultWidth, WindowSize.DefaultHeight);
        for (int i = 0; i < workAreas.Count; i++) units[i] = Divide(workAreas[i], k);
        var memory = remembered is null ? null : remembered with { X = (int)(remembered.X / k), Y = (int)(remembered.Y / k) };
        var p = ChooseInUnits(requested, memory, units, current, fullscreenAsked);
        return p with { Bounds = p.Bounds with { X = (int)MathF.Round(p.Bounds.X * k), Y = (int)MathF.Round(p.Bounds.Y * k) } };
    }

    private static ScreenRect Divide(ScreenRect r, float k) => new((int)(r.X / k), (int)(r.Y / k), (int)(r.Width / k), (int)(r.Height / k));

    private static Placement ChooseInUnits((int Width, int Height)? requested, WindowMemory? remembered,
        IReadOnlyList<ScreenRect> workAreas, int current, bool fullscreenAsked)
    {
        current = Math.Clamp(current, 0, workAreas.Count - 1);
        var area = workAreas[current];
        bool fullscreen = fullscreenAsked;

        if (requested is { } size)
        {
            var (w, h) = ShrinkToFit(size.Width, size.Height, area);
            string? note = w != size.Width || h != size.Height
                ? $"The window {size.Width}x{size.Height} does not fit the screen's work area of {area.Width}x{area.Height}; it opens at {w}x{h}."
                : null;
            return new Placement(Centre(w, h, area), fullscreen, note);
        }

        if (remembered is not null)
        {
            fullscreen |= remembered.Fullscreen;
            var rect = new ScreenRect(remembered.X, remembered.Y, remembered.Width, remembered.Height);
            int onto = MostOverlapped(rect, workAreas);
            if (onto >= 0)
            {
                var home = workAreas[onto];
                var (w, h) = ShrinkToFit(rect.Width, rect.Height, home);
                int x = Math.Clamp(rect.X, home.X, Math.Max(home.X, home.Right - w));
                int y = Math.Clamp(rect.Y, home.Y, Math.Max(home.Y, home.Bottom - h));
                return new Placement(new ScreenRect(x, y, w, h), fullscreen, null);
            }
            // Off every monitor now (one was unplugged): keep its size, not its place.
            var (rw, rh) = ShrinkToFit(rect.Width, rect.Height, area);
            return new Placement(Centre(rw, rh, area), fullscreen, null);
        }

        var (pw, ph) = WindowSize.FitPortrait(area.Width, area.Height);
        return new Placement(Centre(pw, ph, area), fullscreen, null);
    }

    /// <summary>The size scaled down, keeping its shape, until it fits the area; unchanged when it fits.</summary>
    public static (int Width, int Height) ShrinkToFit(int width, int height, ScreenRect area)
    {
        if (area.IsEmpty || (width <= area.Width && height <= area.Height)) return (width, height);
        double k = Math.Min((double)area.Width / width, (double)area.Height / height);
        return (Math.Max(1, (int)(width * k)), Math.Max(1, (int)(height * k)));
    }

    private static ScreenRect Centre(int w, int h, ScreenRect area) =>
        new(area.X + Math.Max(0, (area.Width - w) / 2), area.Y + Math.Max(0, (area.Height - h) / 2), w, h);

    private static int MostOverlapped(ScreenRect rect, IReadOnlyList<ScreenRect> areas)
    {
        int best = -1;
        long bestArea = 0;
        for (int i = 0; i < areas.Count; i++)
        {
            var overlap = rect.Intersect(areas[i]);
            if (overlap.Width < VisibleEdge || overlap.Height < VisibleEdge) continue;
            long a = (long)overlap.Width * overlap.Height;
            if (a > bestArea)
            {
                bestArea = a;
                best = i;
            }
        }
        return best;
    }
}

/// <summary>The window's first place and size, whether it starts full screen, and a line to print when its size was cut.</summary>
public readonly record struct Placement(ScreenRect Bounds, bool Fullscreen, string? Note);
