/*
 * Exercises HeadlessAppServices, which records links, shares and quit requests instead of passing
 * them to a desktop, and saves captures to disk as PNGs. Each test builds its own service over a
 * temp folder that starts out absent. Captures are only queued by RequestScreenCapture; they reach
 * the disk later, when CompleteCaptures is handed a source for the frame.
 */
using Contrail.Engine.Rendering;
using Contrail.Engine.Services;

namespace Contrail.Engine.Tests.Services;

public sealed class HeadlessAppServicesTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "contrail-headless-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit creates and disposes one instance per test, so tests never share a folder. The check
    /// matters because Directory.Delete throws on a missing folder, which is what a test that wrote
    /// nothing leaves.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Pending_captures_are_written_as_pngs_of_the_given_frame_once()
    {
        var app = new HeadlessAppServices(Path.Combine(_folder, "data"), TextWriter.Null);
        var frame = new Texture("frame", 3, 2, Enumerable.Range(0, 24).Select(i => (byte)(i * 10)).ToArray());
        int framesAsked = 0;
        Texture Frame()
        {
            framesAsked++;
            return frame;
        }

        // With nothing queued the frame source must not be called. The two requests below then
        // share one frame, which is why framesAsked ends at 1 after three calls.
        Assert.Equal(0, app.CompleteCaptures(Frame));
        app.RequestScreenCapture(Path.Combine(_folder, "shots", "a.png"));
        app.RequestScreenCapture("b.png");
        Assert.Equal(2, app.CompleteCaptures(Frame));
        Assert.Equal(0, app.CompleteCaptures(Frame));

        Assert.Equal(1, framesAsked);
        // An absolute capture path is used as given, while a bare name such as b.png lands in
        // DataFolder.
        Assert.Equal(new[] { Path.Combine(_folder, "shots", "a.png"), Path.Combine(app.DataFolder, "b.png") }, app.WrittenCaptures);
        foreach (string path in app.WrittenCaptures)
        {
            Assert.Equal(frame.Pixels, app.DecodePng(app.ReadAllBytes(path)!)!.Pixels);
        }
    }

    [Fact]
    public void A_capture_that_cannot_be_written_is_logged_not_thrown()
    {
        var app = new HeadlessAppServices(_folder, TextWriter.Null);
        Directory.CreateDirectory(_folder);
        // A plain file standing where a folder is needed makes the write fail, so the count of
        // written captures stays 0.
        File.WriteAllText(Path.Combine(_folder, "plain-file"), "x");

        app.RequestScreenCapture(Path.Combine(_folder, "plain-file", "shot.png"));

        Assert.Equal(0, app.CompleteCaptures(() => new Texture("f", 1, 1, new byte[4])));
        Assert.Contains(app.LogLines, line => line.Contains("shot.png"));
    }

    [Fact]
    public void Links_shares_quit_and_reads_are_recorded_without_touching_the_desktop()
    {
        var app = new HeadlessAppServices(_folder, TextWriter.Null);

        Assert.True(app.OpenUrl("https://example.com/contrail"));
        Assert.False(app.OpenUrl("file:///etc/passwd"));
        app.Share("Score", "I flew 120 s", null);
        app.Quit();

        // Nothing was written, so no folder was made: one that cannot be made never stops a run.
        Assert.False(Directory.Exists(_folder));
        Assert.Equal("com.contrail.game", app.PackageIdentifier);
        Assert.Equal(new[] { "https://example.com/contrail" }, app.OpenedUrls);
        Assert.Equal(new[] { "file:///etc/passwd" }, app.RefusedUrls);
        Assert.Equal(new SharedItem("Score", "I flew 120 s", null), Assert.Single(app.Shares));
        Assert.Equal("I flew 120 s", app.Toast);
        Assert.True(app.QuitRequested);
        Assert.Null(app.ReadAllBytes(Path.Combine(_folder, "missing.bin")));
        Assert.Null(app.ReadAllBytes(_folder));
        Assert.Null(app.ReadAllBytes(""));
    }
}
