using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Contrail.Desktop.Platform;

/// <summary>
/// The Windows program is a windowed one, so a double-click opens no console beside the game; started from a
/// console, it writes its help, version and headless figures into that console instead. Output already
/// sent to a file or a pipe stays where it goes.
/// </summary>
public static partial class ParentConsole
{
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const int StdOutputHandle = -11;
    private const int StdErrorHandle = -12;
    private const uint FileTypeDisk = 1;
    private const uint FileTypePipe = 3;
    private const uint GenericRead = 0x80000000;
    private const uint GenericWrite = 0x40000000;
    private const uint FileShareReadWrite = 3;
    private const uint OpenExisting = 3;

    /// <summary>Called first thing, before anything writes to the console; does nothing outside Windows.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            AttachOnWindows();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            // Without a console the game still plays; only what it prints is lost, as for any windowed program.
        }
    }

    [SupportedOSPlatform("windows")]
    private static void AttachOnWindows()
    {
        bool outRedirected = IsFileOrPipe(GetStdHandle(StdOutputHandle));
        bool errRedirected = IsFileOrPipe(GetStdHandle(StdErrorHandle));
        if (outRedirected && errRedirected) return;
        // Started by a double-click there is no parent console, and nothing to write to.
        if (!AttachConsole(AttachParentProcess)) return;
        nint console = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareReadWrite, 0, OpenExisting, 0, 0);
        if (console == 0 || console == -1) return;
        if (!outRedirected)
        {
            SetStdHandle(StdOutputHandle, console);
            Console.SetOut(Writer(Console.OpenStandardOutput()));
        }
        if (!errRedirected)
        {
            SetStdHandle(StdErrorHandle, console);
            Console.SetError(Writer(Console.OpenStandardError()));
        }
        // The console's prompt was printed when the program started, so the output begins on a line of its own.
        Console.Out.WriteLine();
    }

    private static TextWriter Writer(Stream stream) =>
        TextWriter.Synchronized(new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true });

    private static bool IsFileOrPipe(nint handle)
    {
        if (handle == 0 || handle == -1) return false;
        uint type = GetFileType(handle);
        return type == FileTypeDisk || type == FileTypePipe;
    }

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", SetLastError = true, StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
