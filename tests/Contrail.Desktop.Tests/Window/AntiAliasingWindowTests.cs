using Contrail.Engine.Rendering;
using Contrail.Engine.Storage;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// Anti-aliasing turned on in the settings screen takes effect at once: the window is made again with
/// multisampling, in the same place and size, and the game goes on drawing in it where it was.
/// </summary>
public class AntiAliasingWindowTests
{
    private static readonly Color Lit = Color.FromHex(0xFF8A3D);

    [SkippableFact]
    public void Choosing_anti_aliasing_on_makes_the_window_again_at_once()
    {
        using var display = TestDisplay.Open();
        var dir = Path.Combine(Path.GetTempPath(), "contrail-window-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string[] args = { "--window", "540x960", "--data-dir", dir, "--ads", "off" };

        using var game = GameWindow.Start(display, args);
        game.WaitFor("state Prepare");
        var (x, y) = game.Control("Services UI/Settings");
        game.Press(x, y);
        var (tabX, tabY) = game.Control("Tabs/Display");
        game.Press(tabX, tabY);
        var (stepperX, stepperY) = game.Control("Anti Aliasing");
        var (syncX, syncY) = game.Control("Vertical Sync");
        var (_, headerY) = game.Control("Header/Back");
        var before = Captures.Load(game.Picture(dir));
        // Automatic is off on this display's software renderer: Off changes nothing, 4x makes a new window.
        game.Press(stepperX, stepperY);
        int mark = game.Mark;
        game.Press(stepperX, stepperY);
        mark = game.WaitFor("The window opened again with multisampling 4x (4 samples a pixel)", mark);
        game.FollowNewWindow();
        var windows = XDo.Run(display.Name, "search", "--onlyvisible", "--name", "Contrail").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(windows.Length == 1, $"{windows.Length} game windows are open after the new one was made");
        var multisampled = Captures.Load(game.Picture(dir));
        // Back to automatic: raylib keeps multisampling for the process's later windows, so it waits for the next start.
        game.Press(stepperX, stepperY);
        game.WaitFor("Anti-aliasing off takes effect when the game next starts", mark);
        var after = Captures.Load(game.Picture(dir));
        Assert.Equal(0, game.Close());

        var (r, g, b) = Captures.Pixel(before, 5, 500);
        var background = Color.FromBytes(r, g, b);
        foreach (var picture in new[] { multisampled, after })
        {
            Assert.Equal((before.Width, before.Height), (picture.Width, picture.Height));
            // Still the display page, drawn whole: its tab lit, the title and the sync switch's pill.
            Assert.True(Captures.Near(picture, tabX - 40, tabY, Lit, 40), "display tab not lit in the new window");
            Assert.True(Captures.Near(picture, syncX - 40, syncY, Lit, 40), "vertical sync not drawn on in the new window");
            Assert.True(Captures.DifferentShare(picture, picture.Width / 2 - 80, headerY - 20, picture.Width / 2 + 80, headerY + 20, background) > 0.1,
                "the title is not drawn in the new window");
        }
        using var settings = new FileSettingsStore(dir);
        Assert.Equal(-1, settings.GetInt("DisplayAntiAliasing", 99));
    }
}
