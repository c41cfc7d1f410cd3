using System.Globalization;
using System.Text;
using Contrail.Engine.Core;
using Contrail.Game.Scene;

namespace Contrail.Desktop.Hosting;

/// <summary>The one-line JSON summary a run prints as its last line.</summary>
public static class RunReport
{
    /// <param name="garbage">Allocations of the measured span, after the warm-up, over all threads.</param>
    /// <param name="replay">For a replay: "same" when it ended as recorded, "differs" when not, "stopped" when cut off.</param>
    /// <summary>What only a window run can say: frames it drew (the world's own frame count goes on behind a
    /// pause screen), whether it saved nothing because another copy or the disk would not let it, whether the
    /// run stood paused at the end, and how often the window losing the focus paused it.</summary>
    public readonly record struct WindowFacts(int FramesShown, bool ReadOnly, bool Paused, int FocusPauses);

    /// <param name="intervals">Time between frames shown, in a window; null for a headless run.</param>
    public static string Json(World world, GameReport report, double msPerFrame, AllocationMeter garbage, int saveErrors, string? replay = null,
        FrameIntervals? intervals = null, WindowFacts? window = null)
    {
        var inv = CultureInfo.InvariantCulture;
        var json = new StringBuilder("{");
        if (replay is not null) Append(json, "replay", $"\"{replay}\"");
        Append(json, "frames", world.Time.FrameCount.ToString(inv));
        Append(json, "gameSeconds", world.Time.Time.ToString("0.###", inv));
        Append(json, "state", $"\"{report.State}\"");
        Append(json, "msPerFrame", msPerFrame.ToString("0.####", inv));
        // Round-trip format: a small figure such as 0.022 must never print as 0.
        Append(json, "allocatedBytesPerFrame", garbage.BytesPerFrame.ToString("R", inv));
        Append(json, "steadyAllocatedBytesPerFrame", garbage.SteadyBytesPerFrame.ToString("R", inv));
        Append(json, "allocatedBytes", garbage.Bytes.ToString(inv));
        Append(json, "measuredFrames", garbage.Frames.ToString(inv));
        Append(json, "poolGrowthFrames", garbage.PoolGrowthFrames.ToString(inv));
        Append(json, "allocatingSteadyFrames", garbage.AllocatingSteadyFrames.ToString(inv));
        Append(json, "gcsDuringPlay", garbage.Collections.ToString(inv));
        Append(json, "gen2GcsDuringPlay", garbage.Gen2Collections.ToString(inv));
        if (intervals is not null)
        {
            Append(json, "frameIntervals", intervals.Count.ToString(inv));
            Append(json, "frameIntervalMedianMs", intervals.Percentile(0.5).ToString("0.###", inv));
            Append(json, "frameIntervalP99Ms", intervals.Percentile(0.99).ToString("0.###", inv));
            Append(json, "framesOver20Ms", intervals.Over20Ms.ToString(inv));
            Append(json, "worstFrameMs", intervals.WorstMs.ToString("0.###", inv));
        }
        Append(json, "score", report.Score.ToString(inv));
        Append(json, "bestScore", report.BestScore.ToString(inv));
        Append(json, "coins", report.Coins.ToString(inv));
        Append(json, "missilesLaunched", report.MissilesLaunched.ToString(inv));
        Append(json, "heading", report.Heading.ToString("0.##", inv));
        Append(json, "deaths", report.Deaths.ToString(inv));
        Append(json, "runs", report.Runs.ToString(inv));
        Append(json, "revives", report.Revives.ToString(inv));
        Append(json, "interstitialsShown", report.InterstitialsShown.ToString(inv));
        Append(json, "aircraft", System.Text.Json.JsonSerializer.Serialize(report.Aircraft));
        Append(json, "turningSpeed", report.TurningSpeed.ToString("0.##", inv));
        Append(json, "saveErrors", saveErrors.ToString(inv));
        if (window is { } w)
        {
            Append(json, "framesShown", w.FramesShown.ToString(inv));
            Append(json, "readOnly", w.ReadOnly ? "true" : "false");
            Append(json, "paused", w.Paused ? "true" : "false");
            Append(json, "focusPauses", w.FocusPauses.ToString(inv));
        }
        json.Length--;
        return json.Append('}').ToString();
    }

    private static void Append(StringBuilder json, string key, string value) =>
        json.Append('"').Append(key).Append("\":").Append(value).Append(',');
}
