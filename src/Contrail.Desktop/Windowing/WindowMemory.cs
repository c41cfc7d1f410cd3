using System.Globalization;
using System.Text;
using Contrail.Engine.Services;

namespace Contrail.Desktop.Windowing;

/// <summary>
/// The window as the player left it (position, size, full screen), kept in the data folder between
/// launches. A file that is missing, damaged or hostile reads as nothing remembered.
/// </summary>
public sealed record WindowMemory(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.txt";

    /// <summary>Anything larger is not a window anyone had: the file was tampered with.</summary>
    public const int LargestSide = 32768;

    private const int LargestFile = 4096;

    public static WindowMemory? Read(string dataFolder)
    {
        var bytes = SafeFile.ReadAllBytes(Path.Combine(dataFolder, FileName), LargestFile);
        return bytes is null ? null : Parse(Encoding.UTF8.GetString(bytes));
    }

    public static WindowMemory? Parse(string text)
    {
        int? x = null, y = null, w = null, h = null;
        bool full = false;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            int eq = line.IndexOf('=');
            if (eq <= 0) continue;
            var key = line[..eq].Trim();
            var value = line[(eq + 1)..].Trim();
            if (key == "fullscreen")
            {
                full = value == "true";
                continue;
            }
            if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)) continue;
            if (n < -LargestSide || n > LargestSide) return null;
            switch (key)
            {
                case "x": x = n; break;
                case "y": y = n; break;
                case "width": w = n; break;
                case "height": h = n; break;
            }
        }
        if (x is null || y is null || w is null || h is null || w <= 0 || h <= 0) return null;
        // A window shrunk to a sliver is opened at the smallest size the command line allows.
        int width = Math.Clamp(w.Value, WindowSize.MinSide, WindowSize.MaxSide);
        int height = Math.Clamp(h.Value, WindowSize.MinSide, WindowSize.MaxSide);
        return new WindowMemory(x.Value, y.Value, width, height, full);
    }

    /// <summary>
    /// Writes the file whole beside itself and renames it over the old one; failures are only logged. The
    /// temporary file is made new after removing whatever has its name, so a link planted there is never followed.
    /// </summary>
    public void Write(string dataFolder, Action<string> log)
    {
        string path = Path.Combine(dataFolder, FileName);
        string temp = path + ".tmp";
        var text = new StringBuilder()
            .Append("x=").Append(X.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("y=").Append(Y.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("width=").Append(Width.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("height=").Append(Height.ToString(CultureInfo.InvariantCulture)).Append('\n')
            .Append("fullscreen=").Append(Fullscreen ? "true" : "false").Append('\n')
            .ToString();
        try
        {
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(text));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"Could not remember the window's place: {e.Message}");
        }
    }
}
