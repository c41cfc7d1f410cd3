using Contrail.Engine.Rendering;

namespace Contrail.Engine.Services;

/// <summary>What the game asks of the machine it runs on.</summary>
public interface IAppServices
{
    /// <summary>The folder for saved data and pictures; it may not exist yet, or be one that cannot be made.</summary>
    string DataFolder { get; }

    string PackageIdentifier { get; }

    /// <summary>Opens an http or https link in the desktop's browser; anything else is refused (false).</summary>
    bool OpenUrl(string url);

    /// <summary>Offers text and an optional picture to the user; on the desktop the text goes to the clipboard.</summary>
    void Share(string subject, string text, string? imagePath);

    void Quit();
    bool QuitRequested { get; }

    void Log(string message);

    /// <summary>Asks for a PNG of the frame being drawn, written after it is drawn to an absolute path.</summary>
    void RequestScreenCapture(string absolutePath);

    byte[]? ReadAllBytes(string path);

    /// <summary>Decodes PNG bytes into a texture; null when the bytes are not a PNG it can read.</summary>
    Texture? DecodePng(byte[] bytes);

    /// <summary>A line shown briefly on screen by the host (the desktop's answer to a share sheet).</summary>
    string? Toast { get; }
}
