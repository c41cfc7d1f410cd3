/*
 * Pins down where a window opens and what is remembered of it between runs. The placement tests
 * feed Choose a requested size or a memory, the work areas and a pixel scale, then compare the
 * bounds with hand-worked numbers. The memory tests cover the text form, from damaged input to a
 * full round trip through a folder.
 */
using Contrail.Desktop.Windowing;

namespace Contrail.Desktop.Tests.Windowing;

public class WindowPlacementTests
{
    /// <summary>
    /// The two areas touch: x = 1920 is the right edge of Laptop and the left edge of Side, which
    /// reaches to 3200.
    /// </summary>
    private static readonly ScreenRect Laptop = new(0, 0, 1920, 1040);
    private static readonly ScreenRect Side = new(1920, 0, 1280, 1024);

    /// <summary>
    /// The tighter side sets one scale for both. For 3000x2000 the ratios are 1920/3000 = 0.64 and
    /// 1040/2000 = 0.52, so 0.52 gives 1560x1040; for 540x2400, 1040/2400 gives 234x1040.
    /// </summary>
    [Theory]
    [InlineData(3000, 2000, 1560, 1040)]
    [InlineData(540, 2400, 234, 1040)]
    [InlineData(540, 960, 540, 960)]
    public void A_requested_size_is_shrunk_to_the_work_area_keeping_its_shape_and_says_so(int w, int h, int fitW, int fitH)
    {
        var p = WindowPlacement.Choose((w, h), null, new[] { Laptop }, 0, 1f, false);
        Assert.Equal((fitW, fitH), (p.Bounds.Width, p.Bounds.Height));
        Assert.True(p.Bounds.X >= 0 && p.Bounds.Bottom <= Laptop.Bottom);
        // A note is expected only when the size was changed, and it must quote the size asked for,
        // not the fitted one.
        if (w == fitW) Assert.Null(p.Note);
        else Assert.Contains($"{w}x{h}", p.Note);
    }

    [Fact]
    public void A_remembered_window_comes_back_on_its_monitor_and_one_off_every_monitor_keeps_only_its_size()
    {
        var areas = new[] { Laptop, Side };
        // Spans x 2000 to 2600 and y 40 to 940, wholly within Side, so no coordinate has to move.
        var onSide = new WindowMemory(2000, 40, 600, 900, Fullscreen: false);
        var back = WindowPlacement.Choose(null, onSide, areas, 0, 1f, false);
        Assert.Equal(new ScreenRect(2000, 40, 600, 900), back.Bounds);

        // x = 5000 is past the right edge of both areas, so the position is dropped while the size
        // and the fullscreen flag survive.
        var unplugged = new WindowMemory(5000, 3000, 600, 900, Fullscreen: true);
        var moved = WindowPlacement.Choose(null, unplugged, areas, 0, 1f, false);
        Assert.Equal((600, 900), (moved.Bounds.Width, moved.Bounds.Height));
        Assert.True(moved.Bounds.X >= 0 && moved.Bounds.Right <= Laptop.Right && moved.Bounds.Bottom <= Laptop.Bottom);
        Assert.True(moved.Fullscreen);

        // Hanging over the edge but still grabbable: kept, pulled inside the work area.
        var overhang = new WindowMemory(-300, 500, 600, 900, Fullscreen: false);
        // The left edge moves from -300 to 0. The bottom would be 500 + 900 = 1400, which is 360
        // below the work area, so y becomes 500 - 360 = 140.
        var pulled = WindowPlacement.Choose(null, overhang, areas, 0, 1f, false);
        Assert.Equal(new ScreenRect(0, 140, 600, 900), pulled.Bounds);
    }

    [Fact]
    public void The_first_window_is_portrait_and_on_a_high_dpi_monitor_keeps_its_size_in_window_units()
    {
        var normal = WindowPlacement.Choose(null, null, new[] { new ScreenRect(0, 0, 2560, 1400) }, 0, 1f, false);
        // Centred: (2560 - 540) / 2 = 1010 and (1400 - 960) / 2 = 220.
        Assert.Equal(new ScreenRect(1010, 220, 540, 960), normal.Bounds);
        // Twice the pixels per unit: the same 540x960 units (1080x1920 pixels), centred in screen pixels.
        var doubled = WindowPlacement.Choose(null, null, new[] { new ScreenRect(0, 0, 5120, 2800) }, 0, 2f, false);
        // The centring uses the pixel size: (5120 - 1080) / 2 = 2020 and (2800 - 1920) / 2 = 440.
        // The width and height returned stay in units.
        Assert.Equal(new ScreenRect(2020, 440, 540, 960), doubled.Bounds);
        // A remembered place is in screen pixels too, its size in units.
        var back = WindowPlacement.Choose(null, new WindowMemory(3000, 600, 500, 900, false), new[] { new ScreenRect(0, 0, 5120, 2800) }, 0, 2f, false);
        Assert.Equal(new ScreenRect(3000, 600, 500, 900), back.Bounds);
    }

    /// <summary>
    /// The unreadable rows are, in turn, a missing height, a negative width, an x too large for an
    /// int, a height of 40000 and plain garbage. One bad value discards the whole memory rather
    /// than being patched with a default.
    /// </summary>
    [Theory]
    [InlineData("x=10\ny=20\nwidth=540\nheight=960\nfullscreen=true\n", true)]
    [InlineData("x=10\ny=20\nwidth=540\n", false)]
    [InlineData("x=10\ny=20\nwidth=-5\nheight=960\n", false)]
    [InlineData("x=99999999999\ny=20\nwidth=540\nheight=960\n", false)]
    [InlineData("x=10\ny=20\nwidth=540\nheight=40000\n", false)]
    [InlineData("\0\0garbage=\n==\n", false)]
    public void A_damaged_memory_file_reads_as_nothing_remembered(string text, bool readable)
    {
        var memory = WindowMemory.Parse(text);
        Assert.Equal(readable, memory is not null);
        if (memory is not null) Assert.Equal(new WindowMemory(10, 20, 540, 960, true), memory);
    }

    [Fact]
    public void A_sliver_of_a_window_comes_back_at_the_smallest_size_the_command_line_allows()
    {
        // A positive size that is too small is raised to 64, unlike the negative width above,
        // which is refused. With no fullscreen line the flag reads as false.
        Assert.Equal(new WindowMemory(10, 20, 64, 64, false), WindowMemory.Parse("x=10\ny=20\nwidth=1\nheight=1\n"));
    }

    [SkippableFact]
    public void A_fifo_or_an_endless_device_in_place_of_the_memory_file_reads_as_nothing_remembered_at_once()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "FIFOs and /dev/zero are a Linux test");
        var dir = Directory.CreateTempSubdirectory("contrail-window-memory").FullName;
        string path = Path.Combine(dir, WindowMemory.FileName);
        Assert.Equal(0, SavedData.Shell.Run("mkfifo", path));
        // Opening a FIFO for reading normally blocks until a writer appears. The read runs on a
        // task so that a regression fails after ten seconds instead of hanging the test run.
        var fifo = Task.Run(() => WindowMemory.Read(dir));
        Assert.True(fifo.Wait(TimeSpan.FromSeconds(10)), "reading a FIFO waited for a writer");
        Assert.Null(fifo.Result);

        File.Delete(path);
        // This device never reaches an end of file, so a read that waits for one would go on
        // without end.
        File.CreateSymbolicLink(path, "/dev/zero");
        var zero = Task.Run(() => WindowMemory.Read(dir));
        Assert.True(zero.Wait(TimeSpan.FromSeconds(10)), "reading /dev/zero did not stop");
        Assert.Null(zero.Result);
    }

    [Fact]
    public void Memory_written_is_read_back()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-window-memory").FullName;
        // The negative x is deliberate input: a monitor to the left of the main one has negative
        // coordinates, and the sign must survive the file.
        var memory = new WindowMemory(-1200, 35, 700, 1000, Fullscreen: false);
        memory.Write(dir, _ => Assert.Fail("no error expected"));
        Assert.Equal(memory, WindowMemory.Read(dir));
    }
}
