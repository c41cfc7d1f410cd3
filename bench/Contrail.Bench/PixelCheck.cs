using Raylib_cs;

namespace Contrail.Bench;

/// <summary>
/// Draws one frame with each arm and compares what reached the screen, pixel by pixel. A pixel counts as
/// off when a channel differs by more than <see cref="ChannelTolerance"/> (float rounding in the two ways
/// of placing a vertex); the check fails when more than <see cref="MaxOffShare"/> of the pixels are off.
/// </summary>
internal sealed class PixelCheck
{
    public const int ChannelTolerance = 2;
    public const double MaxOffShare = 0.001;

    public int Pixels { get; private init; }
    public int Differing { get; private init; }
    public int Off { get; private init; }
    public int WorstChannel { get; private init; }
    public bool Passed => Pixels > 0 && Off <= Pixels * MaxOffShare;

    public static PixelCheck Compare(Func<double> drawOurs, Func<double> drawBare)
    {
        var ours = Grab(drawOurs);
        var bare = Grab(drawBare);
        if (ours.Length != bare.Length || ours.Length == 0) return new PixelCheck();
        int differing = 0, off = 0, worst = 0;
        for (int i = 0; i < ours.Length; i += 4)
        {
            int d = 0;
            for (int k = 0; k < 4; k++) d = Math.Max(d, Math.Abs(ours[i + k] - bare[i + k]));
            if (d > 0) differing++;
            if (d > ChannelTolerance) off++;
            worst = Math.Max(worst, d);
        }
        return new PixelCheck { Pixels = ours.Length / 4, Differing = differing, Off = off, WorstChannel = worst };
    }

    public string Summary() =>
        $"pixel check ours vs bare: {Pixels} pixels, {Differing} differ at all, {Off} by more than {ChannelTolerance} " +
        $"(allowed {Pixels * MaxOffShare:0}), worst channel difference {WorstChannel}: {(Passed ? "pass" : "FAIL")}";

    private static unsafe byte[] Grab(Func<double> draw)
    {
        draw();
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var pixels = new byte[image.Width * image.Height * 4];
        new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return pixels;
    }
}
