namespace Contrail.Desktop.Windowing;

/// <summary>A rectangle on the desktop in screen pixels, y growing downwards as window systems count.</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The part both rectangles cover; empty when they do not meet.</summary>
    public ScreenRect Intersect(ScreenRect other)
    {
        int x = Math.Max(X, other.X);
        int y = Math.Max(Y, other.Y);
        int r = Math.Min(Right, other.Right);
        int b = Math.Min(Bottom, other.Bottom);
        return r > x && b > y ? new ScreenRect(x, y, r - x, b - y) : default;
    }
}
