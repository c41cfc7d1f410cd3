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

    /// <summary>The file types the icon can be written as, for a desktop entry, a Windows program and a macOS bundle.</summary>
    public static readonly string[] ExportTypes = [".png", ".ico", ".icns"];

    /// <summary>Writes the icon as a PNG, a Windows .ico or a macOS .icns, by the path's extension; false with the reason when it cannot.</summary>
    public static bool Export(string path, out string error)
    {
        error = "";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, Encode(Path.GetExtension(path)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"Cannot write the icon to {path}: {e.Message}";
            return false;
        }
    }

    public static byte[] Encode(string extension) => extension.ToLowerInvariant() switch
    {
        ".ico" => WindowsIconFile.Encode(Render),
        ".icns" => MacIconFile.Encode(Render),
        ".png" => Engine.Services.PngCodec.Encode(AppIconArt.Render(ExportSize)),
        _ => throw new ArgumentException($"an icon is written as {string.Join(", ", ExportTypes)}, not '{extension}'", nameof(extension)),
    };

    /// <summary>Large icons take fewer samples a pixel: their pixels are small enough to stay smooth.</summary>
    private static Engine.Rendering.Texture Render(int size) => AppIconArt.Render(size, samplesPerSide: size >= 512 ? 2 : 4);
}
