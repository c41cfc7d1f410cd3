using Contrail.Engine.Rendering;

namespace Contrail.Engine.Services;

/// <summary>
/// The machine as seen by a headless run: links, shares, logs and captures are kept in lists for tests
/// to read; nothing is opened and nothing is shown.
/// </summary>
public sealed class HeadlessAppServices : IAppServices
{
    private readonly TextWriter _logWriter;
    private readonly List<string> _pendingCaptures = new();
    private readonly object _logLock = new();

    public HeadlessAppServices(string dataFolder, TextWriter? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        // The folder is made by whatever first writes into it: a folder that cannot be made must not stop the run.
        DataFolder = Path.GetFullPath(dataFolder);
        _logWriter = log ?? Console.Error;
    }

    public string DataFolder { get; }
    public string PackageIdentifier { get; set; } = "com.contrail.game";
    public bool QuitRequested { get; private set; }
    public string? Toast { get; private set; }

    /// <summary>Links that passed the policy, in the order asked.</summary>
    public List<string> OpenedUrls { get; } = new();

    /// <summary>Links the policy turned down.</summary>
    public List<string> RefusedUrls { get; } = new();

    public List<SharedItem> Shares { get; } = new();
    public List<string> LogLines { get; } = new();

    /// <summary>Every capture asked for, as the absolute path it was to go to.</summary>
    public List<string> CaptureRequests { get; } = new();

    /// <summary>Captures written so far.</summary>
    public List<string> WrittenCaptures { get; } = new();

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowedWebLink(url))
        {
            RefusedUrls.Add(url);
            return false;
        }
        OpenedUrls.Add(url);
        return true;
    }

    public void Share(string subject, string text, string? imagePath)
    {
        Shares.Add(new SharedItem(subject, text, imagePath));
        Toast = text;
    }

    public void Quit() => QuitRequested = true;

    public void Log(string message)
    {
        lock (_logLock)
        {
            LogLines.Add(message);
            _logWriter.WriteLine(message);
        }
    }

    public void RequestScreenCapture(string absolutePath)
    {
        string path = Path.IsPathFullyQualified(absolutePath) ? absolutePath : Path.Combine(DataFolder, absolutePath);
        CaptureRequests.Add(path);
        _pendingCaptures.Add(path);
    }

    /// <summary>
    /// Writes every pending capture as a PNG of the frame the host gives; the frame is asked for only
    /// when a capture is pending. Returns how many were written; failures are logged, not thrown.
    /// </summary>
    public int CompleteCaptures(Func<Texture> frame)
    {
        if (_pendingCaptures.Count == 0) return 0;
        byte[] png = PngCodec.Encode(frame());
        int written = 0;
        foreach (string path in _pendingCaptures)
        {
            try
            {
                string? folder = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                File.WriteAllBytes(path, png);
                WrittenCaptures.Add(path);
                written++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Log($"Screen capture to {path} failed: {e.Message}");
            }
        }
        _pendingCaptures.Clear();
        return written;
    }

    public byte[]? ReadAllBytes(string path) => SafeFile.ReadAllBytes(path);

    public Texture? DecodePng(byte[] bytes) => PngCodec.Decode(bytes);
}
