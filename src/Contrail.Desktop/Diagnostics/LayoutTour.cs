using System.Text;
using Contrail.Desktop.Platform;
using Contrail.Engine.Core;
using Contrail.Game.UI;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// With CONTRAIL_LAYOUT_TOUR=FILE, the window shows every screen in turn and writes out what each laid out (one
/// line per text or control: screen, canvas, path, kind, window-pixel rectangle from the bottom-left, size in
/// pixels) to FILE, keeps a picture of each screen beside it, then quits: a window test holds every screen to
/// the layout rule at a real window size, and a person can look at the pictures.
/// </summary>
public static class LayoutTour
{
    public const string Variable = "CONTRAIL_LAYOUT_TOUR";

    public static void InstallFromEnvironment(World world, DesktopAppServices app)
    {
        var file = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(file)) return;
        file = Path.GetFullPath(file);
        var folder = Path.GetDirectoryName(file)!;
        var lines = new StringBuilder();
        var tour = new ScreenTour
        {
            onStop = screen =>
            {
                lines.Append(System.Globalization.CultureInfo.InvariantCulture,
                    $"window\t{screen}\t{world.Drawing.ScreenWidth}\t{world.Drawing.ScreenHeight}\n");
                LayoutAudit.Write(lines, screen, world);
                app.RequestScreenCapture(Path.Combine(folder, "layout-" + screen.Replace(' ', '-') + ".png"));
            },
            onDone = () =>
            {
                try
                {
                    File.WriteAllText(file, lines.ToString());
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    app.Log($"Could not write the layout tour to {file}: {e.Message}");
                }
                app.Quit();
            },
        };
        world.CreateObject("Layout Tour").AttachComponent(tour);
    }
}
