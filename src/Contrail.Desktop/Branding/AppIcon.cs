using Raylib_cs;

namespace Contrail.Desktop.Branding;

/// <summary>Puts the icon on the window, and writes it as a PNG for a desktop entry.</summary>
public static class AppIcon
{
    public const int WindowIconSize = 64;
    public const int ExportSize = 256;

    public static void SetWindowIcon() => SetWindowIcon(RenderForWindow());

    /// <summary>The window's icon, drawn without the window: it can be made on a worker thread.</summary>
    public static Engine.Rendering.Texture RenderForWindow() => AppIconArt.Render(WindowIconSize, samplesPerSide: 3);

    public static unsafe void SetWindowIcon(Engine.Rendering.Texture icon)
    {
        fixed (byte* pixels = icon.Pixels)
        {
            var image = new Image
            {
                Data = pixels,
                Width = icon.Width,
                Height = icon.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // The window system copies the pixels before this returns.
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Writes the icon as a PNG; false with the reason when it cannot.</summary>
    public static bool Export(string path, out string error)
    {
        error = "";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, Engine.Services.PngCodec.Encode(AppIconArt.Render(ExportSize)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Cannot write the icon to {path}: {e.Message}";
            return false;
        }
    }
}
