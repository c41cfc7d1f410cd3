using System.Runtime.InteropServices;
using System.Text;

namespace Contrail.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to disk, so that a file just renamed inside it survives a power cut. .NET has no
/// API for it, so on Unix it calls open/fsync/close from the C library; where those cannot be found (Windows,
/// whose file system journals renames itself) it does nothing.
/// </summary>
internal static unsafe class DirectorySync
{
    private const int ReadOnlyFlag = 0;

    private static readonly string[] LibraryNames = ["libc.so.6", "libc.so.7", "/usr/lib/libSystem.B.dylib", "libc"];

    private static readonly delegate* unmanaged<byte*, int, int> Open;
    private static readonly delegate* unmanaged<int, int> Fsync;
    private static readonly delegate* unmanaged<int, int> Close;

    static DirectorySync()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (string name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr library)) continue;
            if (NativeLibrary.TryGetExport(library, "open", out IntPtr open)
                && NativeLibrary.TryGetExport(library, "fsync", out IntPtr fsync)
                && NativeLibrary.TryGetExport(library, "close", out IntPtr close))
            {
                Open = (delegate* unmanaged<byte*, int, int>)open;
                Fsync = (delegate* unmanaged<int, int>)fsync;
                Close = (delegate* unmanaged<int, int>)close;
                return;
            }
        }
    }

    /// <summary>True when the folder was flushed; false where the system offers no way or refused.</summary>
    public static bool Flush(string folder)
    {
        if (Open == null) return false;
        byte[] path = Encoding.UTF8.GetBytes(folder + "\0");
        fixed (byte* pathPointer = path)
        {
            int descriptor = Open(pathPointer, ReadOnlyFlag);
            if (descriptor < 0) return false;
            bool flushed = Fsync(descriptor) == 0;
            Close(descriptor);
            return flushed;
        }
    }
}
