using System.ComponentModel;
using System.Diagnostics;
using Contrail.Engine.Rendering;
using Contrail.Engine.Services;
using Raylib_cs;

namespace Contrail.Desktop.Platform;

/// <summary>
/// The desktop answering the game: links go to the desktop's opener (never through a shell), a share puts
/// the text on the clipboard and the picture in the user's Pictures folder and says so in a toast, and
/// screen captures are taken from the frame just drawn.
/// </summary>
public sealed class DesktopAppServices : IAppServices
{
    public const double ToastSeconds = 3.0;
    public const string SharesFolderName = "Contrail shares";

    private readonly TimeProvider _time;
    private readonly Action<string> _setClipboard;
    private readonly Func<ProcessStartInfo, bool> _startProcess;
    private readonly string? _sharesFolderOverride;
    private readonly TextWriter _logWriter;
    private readonly object _logLock = new();
    private readonly List<string> _pendingCaptures = new();
    private readonly Func<Texture?> _readScreen;
    private Task _lastWrite = Task.CompletedTask;
    private readonly Dictionary<string, Task> _writesByPath = new();
    private readonly object _writesLock = new();
    private string? _toast;
    private long _toastUntil;

    /// <param name="dataFolder">The data folder; it may be missing or read-only, which only captures into it notice.</param>
    /// <param name="time">Clock for the toast's life; the system's by default.</param>
    /// <param name="setClipboard">Puts text on the clipboard; raylib's by default, which needs the window.</param>
    /// <param name="startProcess">Starts the link opener; Process.Start by default.</param>
    /// <param name="sharesFolder">Where shared pictures go; the user's Pictures folder by default.</param>
    /// <param name="log">Where log lines go; standard error by default.</param>
    /// <param name="readScreen">Reads the frame just drawn, the window's by default; null when it cannot be read this frame.</param>
    public DesktopAppServices(
        string dataFolder,
        TimeProvider? time = null,
        Action<string>? setClipboard = null,
        Func<ProcessStartInfo, bool>? startProcess = null,
        string? sharesFolder = null,
        TextWriter? log = null,
        Func<Texture?>? readScreen = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        DataFolder = Path.GetFullPath(dataFolder);
        _time = time ?? TimeProvider.System;
        _setClipboard = setClipboard ?? Raylib.SetClipboardText;
        _startProcess = startProcess ?? StartDetached;
        _sharesFolderOverride = sharesFolder;
        _logWriter = log ?? Console.Error;
        _readScreen = readScreen ?? ReadScreen;
    }

    public string DataFolder { get; }
    public string PackageIdentifier { get; set; } = "com.contrail.game";
    public bool QuitRequested { get; private set; }

    /// <summary>Screenshots written whole since the start.</summary>
    public int CapturesWritten => _capturesWritten;

    private int _capturesWritten;

    public string? Toast
    {
        get
        {
            if (_toast is not null && _time.GetTimestamp() >= _toastUntil) _toast = null;
            return _toast;
        }
    }

    public bool OpenUrl(string url)
    {
        if (!UrlPolicy.IsAllowedWebLink(url))
        {
            Log($"Refused to open a link that is not a plain web address: {Printable(url)}");
            ShowToast(LinkFailedMessage);
            return false;
        }
        var start = OpenerFor(new Uri(url).AbsoluteUri);
        try
        {
            if (_startProcess(start)) return true;
            Log($"{start.FileName} did not start to open the link");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log($"Could not start {start.FileName} to open the link: {e.Message}");
        }
        // Said in the window too: the player pressed a button and is not looking at a terminal.
        ShowToast(LinkFailedMessage);
        return false;
    }

    /// <summary>The desktop's opener for a link, with the link as its only argument and no shell.</summary>
    public static ProcessStartInfo OpenerFor(string url)
    {
        string opener = OperatingSystem.IsWindows() ? "explorer.exe"
            : OperatingSystem.IsMacOS() ? "/usr/bin/open"
            : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        start.ArgumentList.Add(url);
        return start;
    }

    public void Share(string subject, string text, string? imagePath)
    {
        _setClipboard(text);
        string message = "Copied to clipboard";
        if (!string.IsNullOrEmpty(imagePath))
        {
            string? saved = SavePicture(imagePath);
            message += saved is null ? " · the picture could not be saved" : $" · picture saved to {saved}";
        }
        Log(message);
        ShowToast(message);
    }

    /// <summary>What the window says when a link could not be opened.</summary>
    public const string LinkFailedMessage = "Could not open the link: no web browser answered";

    private void ShowToast(string message)
    {
        _toast = message;
        _toastUntil = _time.GetTimestamp() + (long)(ToastSeconds * _time.TimestampFrequency);
    }

    /// <summary>Shows a short message at the bottom of the window for a few seconds.</summary>
    public void Notify(string message)
    {
        _toast = message;
        _toastUntil = _time.GetTimestamp() + (long)(ToastSeconds * _time.TimestampFrequency);
    }

    public void Quit() => QuitRequested = true;

    public void Log(string message)
    {
        lock (_logLock) _logWriter.WriteLine(message);
    }

    public void RequestScreenCapture(string absolutePath)
    {
        _pendingCaptures.Add(Path.IsPathFullyQualified(absolutePath) ? absolutePath : Path.Combine(DataFolder, absolutePath));
    }

    /// <summary>
    /// Takes the frame just drawn for the pending captures; the window loop calls this right after EndDrawing.
    /// Only the read-back happens here: the PNG is encoded and written on a worker, to a temporary name renamed
    /// over the target, so the frame does not wait for the disk and a reader never sees half a picture.
    /// Returns how many captures were queued; failures are logged. A frame that cannot be read leaves the
    /// captures pending for the next one.
    /// </summary>
    public int CompleteCaptures()
    {
        if (_pendingCaptures.Count == 0) return 0;
        var picture = _readScreen();
        if (picture is null) return 0;
        int queued = 0;
        try
        {
            foreach (string path in _pendingCaptures)
            {
                if (!string.Equals(Path.GetExtension(path), ".png", StringComparison.OrdinalIgnoreCase))
                {
                    Log($"Screen capture skipped: {path} does not end in .png");
                    continue;
                }
                var frame = picture;
                // One after another, in the order taken: a later crash's picture is the one left on disk.
                lock (_writesLock)
                {
                    _lastWrite = _lastWrite.ContinueWith(_ => WritePng(frame, path), TaskScheduler.Default);
                    _writesByPath[Path.GetFullPath(path)] = _lastWrite;
                }
                queued++;
            }
        }
        finally
        {
            _pendingCaptures.Clear();
        }
        return queued;
    }

    /// <summary>Waits for the pictures still being written (at quit); true when all were done in time.</summary>
    public bool WaitForCaptures(TimeSpan timeout)
    {
        Task pending;
        lock (_writesLock) pending = _lastWrite;
        return pending.Wait(timeout);
    }

    private static unsafe Texture? ReadScreen()
    {
        // A frame followed by a resize (the first ones, while a scaled window takes its size) is gone from the
        // back buffer and reads back black: its captures wait for the next frame.
        if (Raylib.IsWindowResized()) return null;
        // The framebuffer as the window last reported it, not the screen size times the desktop's scale: in the
        // first frames of a scaled window that is larger than what has been drawn, and reading past it crashes
        // the software renderer.
        int width = Math.Max(1, Raylib.GetRenderWidth());
        int height = Math.Max(1, Raylib.GetRenderHeight());
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        try
        {
            int bytes = width * height * 4;
            var rgba = new byte[bytes];
            new ReadOnlySpan<byte>(pixels, bytes).CopyTo(rgba);
            return new Texture("screen", width, height, rgba);
        }
        finally
        {
            Raylib.MemFree(pixels);
        }
    }

    private void WritePng(Texture frame, string path)
    {
        string temporary = path + ".part";
        try
        {
            string? folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, PngCodec.Encode(frame));
            File.Move(temporary, path, overwrite: true);
            Interlocked.Increment(ref _capturesWritten);
        }
        catch (Exception e)
        {
            // Nothing waits on this worker's result, so whatever went wrong is said here or nowhere.
            bool expected = e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException;
            Log($"Screen capture to {path} failed: {(expected ? e.Message : e.ToString())}");
            // A full disk leaves a cut-off picture under the temporary name; it is of no use to anyone.
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>
    /// The file's bytes; a picture still being written is waited for (up to <see cref="CaptureWait"/>), so the
    /// game-over screen shows the crash it asked for rather than the one before.
    /// </summary>
    public byte[]? ReadAllBytes(string path)
    {
        Task? writing = null;
        if (Path.IsPathFullyQualified(path))
        {
            lock (_writesLock)
            {
                string full = Path.GetFullPath(path);
                if (_writesByPath.TryGetValue(full, out writing) && writing.IsCompleted)
                {
                    _writesByPath.Remove(full);
                    writing = null;
                }
            }
        }
        if (writing is not null && !writing.Wait(CaptureWait)) Log($"The picture {path} was still being written; the one before is shown");
        return SafeFile.ReadAllBytes(path);
    }

    /// <summary>How long a read waits for a picture being written: far longer than one takes, short enough not to freeze the game.</summary>
    public static readonly TimeSpan CaptureWait = TimeSpan.FromSeconds(2);

    public Texture? DecodePng(byte[] bytes) => PngCodec.Decode(bytes);

    /// <summary>The user's Pictures folder: XDG_PICTURES_DIR, then the system's idea of it, then ~/Pictures.</summary>
    public static string DefaultPicturesFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (!string.IsNullOrEmpty(pictures)) return pictures;
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return Path.Combine(home, "Pictures");
    }

    private string? SavePicture(string imagePath)
    {
        string source = Path.IsPathFullyQualified(imagePath) ? imagePath : Path.Combine(DataFolder, imagePath);
        if (!File.Exists(source))
        {
            Log($"Share: no picture at {source}");
            return null;
        }

        string preferred = _sharesFolderOverride ?? Path.Combine(DefaultPicturesFolder(), SharesFolderName);
        foreach (string folder in new[] { preferred, Path.Combine(DataFolder, SharesFolderName) })
        {
            try
            {
                Directory.CreateDirectory(folder);
                string target = FreeName(folder, Path.GetExtension(source));
                File.Copy(source, target, overwrite: false);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log($"Share: could not save the picture in {folder}: {e.Message}");
            }
        }
        return null;
    }

    private string FreeName(string folder, string extension)
    {
        if (string.IsNullOrEmpty(extension)) extension = ".png";
        string stem = "contrail-" + _time.GetLocalNow().ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string candidate = Path.Combine(folder, stem + extension);
        for (int n = 2; File.Exists(candidate); n++) candidate = Path.Combine(folder, $"{stem}-{n}{extension}");
        return candidate;
    }

    private static bool StartDetached(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
        return process is not null;
    }

    private static string Printable(string? text)
    {
        if (text is null) return "(none)";
        var clean = new System.Text.StringBuilder(Math.Min(text.Length, 200));
        foreach (char c in text)
        {
            if (clean.Length == 200) break;
            clean.Append(char.IsControl(c) ? '?' : c);
        }
        return clean.ToString();
    }
}
