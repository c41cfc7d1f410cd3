/*
 * Exercises the desktop platform services in-process, with the outside world replaced by
 * recorders. Link starts land in a list instead of launching a program, clipboard text goes to
 * another list, and time moves when a test advances it. Most tests build the services through one
 * helper; those that need a failing opener or a supplied frame call the constructor themselves.
 * Files are real and live in a folder made for the test instance and deleted on disposal. For
 * captures the order matters: request, then complete, then read or wait.
 */
using System.Diagnostics;
using Contrail.Desktop.Platform;

namespace Contrail.Desktop.Tests.Platform;

public sealed class DesktopAppServicesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the GUID gives tests separate folders and
    /// parallel runs cannot see one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "contrail-desktop-app-" + Guid.NewGuid().ToString("N"));
    private readonly SteppedTime _time = new();
    private readonly List<string> _clipboard = new();
    private readonly List<ProcessStartInfo> _started = new();

    public DesktopAppServicesTests() => Directory.CreateDirectory(Path.Combine(_root, "data"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The opener callback returns true, which stands for a started program, and keeps the start
    /// info for inspection. Passing a folder replaces the default share target, which lies under
    /// the test root so that nothing reaches the user's own pictures.
    /// </summary>
    private DesktopAppServices Services(string? sharesFolder = null) => new(
        Path.Combine(_root, "data"),
        _time,
        _clipboard.Add,
        start =>
        {
            _started.Add(start);
            return true;
        },
        sharesFolder ?? Path.Combine(_root, "Pictures", DesktopAppServices.SharesFolderName),
        TextWriter.Null);

    [Fact]
    public void Web_links_go_to_the_opener_as_one_argument_without_a_shell()
    {
        var app = Services();

        Assert.True(app.OpenUrl("https://example.com/a?b=1;$(reboot)&c=2"));
        Assert.False(app.OpenUrl("file:///etc/passwd"));
        Assert.False(app.OpenUrl("--version"));

        // Single also proves that the two refused addresses never reached the opener.
        var start = Assert.Single(_started);
        Assert.False(start.UseShellExecute);
        if (OperatingSystem.IsLinux()) Assert.Equal("xdg-open", start.FileName);
        // The address has to be one ArgumentList entry with Arguments empty: characters such as ;
        // and $( ) then stay plain text, since no shell or command-line splitting sees them.
        Assert.Equal(new[] { "https://example.com/a?b=1;$(reboot)&c=2" }, start.ArgumentList);
        Assert.Equal("", start.Arguments);
    }

    [Fact]
    public void A_missing_opener_is_a_refusal_not_a_crash_and_the_window_says_so()
    {
        // Throws what Process.Start throws when the program does not exist, so the service has to
        // turn the exception into false and a toast.
        var app = new DesktopAppServices(Path.Combine(_root, "data"), _time, _clipboard.Add,
            _ => throw new System.ComponentModel.Win32Exception(2, "No such file"), log: TextWriter.Null);

        Assert.Null(app.Toast);
        Assert.False(app.OpenUrl("https://example.com/"));
        Assert.Equal(DesktopAppServices.LinkFailedMessage, app.Toast);
    }

    [Fact]
    public void Share_copies_the_text_saves_the_picture_and_says_where_for_three_seconds()
    {
        var app = Services();
        string picture = Path.Combine(_root, "data", "share.png");
        File.WriteAllBytes(picture, new byte[] { 1, 2, 3 });

        app.Share("My flight", "I flew 93 s in Contrail", picture);
        // Sharing the same source file twice must give two saved files, so the second save may not
        // reuse the first name.
        app.Share("My flight", "Again", picture);

        Assert.Equal(new[] { "I flew 93 s in Contrail", "Again" }, _clipboard);
        string[] saved = Directory.GetFiles(Path.Combine(_root, "Pictures", DesktopAppServices.SharesFolderName));
        Assert.Equal(2, saved.Length);
        Assert.All(saved, path => Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path)));
        Assert.StartsWith("Copied to clipboard · picture saved to ", app.Toast);
        // Cutting off the fixed prefix leaves the bare path, which must equal one of the files
        // found on disk.
        Assert.Contains(app.Toast!["Copied to clipboard · picture saved to ".Length..], saved);

        // The toast still shows at 2.9 s and is gone at 2.9 + 0.2 = 3.1 s, which brackets the
        // three-second limit without testing the exact edge.
        _time.Advance(TimeSpan.FromSeconds(2.9));
        Assert.NotNull(app.Toast);
        _time.Advance(TimeSpan.FromSeconds(0.2));
        Assert.Null(app.Toast);
    }

    [Fact]
    public void A_picture_that_cannot_go_to_pictures_falls_back_to_the_data_folder()
    {
        // A plain file as the parent makes creating the shares folder fail on any system, without
        // needing permissions.
        string plainFile = Path.Combine(_root, "Pictures-is-a-file");
        File.WriteAllText(plainFile, "x");
        var app = Services(Path.Combine(plainFile, "shares"));
        string picture = Path.Combine(_root, "data", "share.png");
        File.WriteAllBytes(picture, new byte[] { 9 });

        app.Share("s", "t", picture);

        string fallback = Path.Combine(_root, "data", DesktopAppServices.SharesFolderName);
        Assert.Single(Directory.GetFiles(fallback));
        Assert.Contains(fallback, app.Toast);
    }

    [Fact]
    public void Share_without_a_picture_or_with_a_missing_one_still_copies_the_text()
    {
        var app = Services();

        app.Share("s", "only text", null);
        Assert.Equal("Copied to clipboard", app.Toast);

        app.Share("s", "lost picture", Path.Combine(_root, "missing.png"));
        Assert.Equal("Copied to clipboard · the picture could not be saved", app.Toast);
        Assert.Equal(new[] { "only text", "lost picture" }, _clipboard);
    }

    [Fact]
    public void A_picture_read_right_after_its_capture_is_the_new_one_not_the_one_it_replaces()
    {
        // The fill loop takes the low byte of the product shifted right by 13: i = 1 gives
        // 2654435761 >> 13 = 324027, whose low byte is 187.
        var big = new Contrail.Engine.Rendering.Texture("screen", 400, 400, new byte[400 * 400 * 4]);
        // Noise makes the picture slow to compress, as a real frame is.
        for (int i = 0; i < big.Pixels.Length; i++) big.Pixels[i] = (byte)(i * 2654435761u >> 13);
        var app = new DesktopAppServices(Path.Combine(_root, "data"), _time, _clipboard.Add, _ => true, null, TextWriter.Null, () => big);
        string path = Path.Combine(_root, "data", "screenshot.png");
        File.WriteAllBytes(path, Contrail.Engine.Services.PngCodec.Encode(new Contrail.Engine.Rendering.Texture("old", 1, 1, new byte[4])));

        app.RequestScreenCapture(path);
        Assert.Equal(1, app.CompleteCaptures());
        // Read before WaitForCaptures on purpose: the service's own read has to deliver the new
        // 400 by 400 picture even if its writing is still under way, not the 1 by 1 file already
        // at that path.
        var read = app.DecodePng(app.ReadAllBytes(path)!);

        Assert.Equal((400, 400), (read!.Width, read.Height));
        Assert.True(app.WaitForCaptures(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void A_capture_asked_for_in_a_frame_that_cannot_be_read_is_taken_from_the_next_one()
    {
        var frames = new Queue<Func<Contrail.Engine.Rendering.Texture?>>();
        frames.Enqueue(() => null);
        frames.Enqueue(() => new Contrail.Engine.Rendering.Texture("screen", 3, 2, new byte[3 * 2 * 4]));
        // The first call takes the next frame source from the queue and the second runs it. The
        // queue holds two, so a third grab would throw.
        var app = new DesktopAppServices(Path.Combine(_root, "data"), _time, _clipboard.Add, _ => true, null, TextWriter.Null, () => frames.Dequeue()());
        string path = Path.Combine(_root, "data", "first.png");

        app.RequestScreenCapture(path);
        // A null frame completes nothing but must keep the request pending, so the next call
        // returns 1 without a new request.
        Assert.Equal(0, app.CompleteCaptures());
        Assert.Equal(1, app.CompleteCaptures());
        // The file is read directly below, not through the service, so the write has to be
        // finished first.
        Assert.True(app.WaitForCaptures(TimeSpan.FromSeconds(10)));
        var picture = app.DecodePng(File.ReadAllBytes(path))!;
        Assert.Equal((3, 2), (picture.Width, picture.Height));
    }

    private sealed class SteppedTime : TimeProvider
    {
        private long _ticks = 1_000_000;

        /// <summary>
        /// With the frequency equal to TicksPerSecond, one timestamp unit is one TimeSpan tick, so
        /// Advance can add by.Ticks unconverted: 2.9 s adds 29,000,000.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => _ticks;

        public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero).AddTicks(_ticks);

        public void Advance(TimeSpan by) => _ticks += by.Ticks;
    }
}
