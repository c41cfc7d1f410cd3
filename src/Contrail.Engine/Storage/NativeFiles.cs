using System.Runtime.InteropServices;

namespace Contrail.Engine.Storage;

/// <summary>
/// The few C library calls .NET does not offer or only offers with allocations: the type of a file without
/// opening it (opening a FIFO blocks), whether a folder may be written, and file writes, renames, hard links
/// and fsyncs on paths prepared once as zero-terminated UTF-8. Where the library or its layout is unknown
/// (Windows), <see cref="Available"/> is false and callers use the managed APIs instead.
/// </summary>
internal static unsafe class NativeFiles
{
    public const int ModeReadWriteForOwner = 0x1A4; // 0644
    private const int ReadOnlyFlag = 0;
    private const int WriteAccess = 2;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;
    private const int DirectoryType = 0x4000;
    private const int StatBufferSize = 512;
    private const int InterruptedError = 4;
    private const int NoSpaceError = 28;

    private static readonly string[] LibraryNames = ["libc.so.6", "libc.so.7", "/usr/lib/libSystem.B.dylib", "libc"];

    private static readonly delegate* unmanaged<byte*, int, int> OpenFile;
    private static readonly delegate* unmanaged<byte*, int, int> CreateFile;
    private static readonly delegate* unmanaged<int, byte*, nint, nint> WriteFile;
    private static readonly delegate* unmanaged<int, int> FsyncFile;
    private static readonly delegate* unmanaged<int, int> CloseFile;
    private static readonly delegate* unmanaged<byte*, byte*, int> RenameFile;
    private static readonly delegate* unmanaged<byte*, byte*, int> LinkFile;
    private static readonly delegate* unmanaged<byte*, int> UnlinkFile;
    private static readonly delegate* unmanaged<byte*, int, int> AccessFile;
    private static readonly delegate* unmanaged<byte*, byte*, int> StatFile;
    private static readonly delegate* unmanaged<int, byte*, byte*, int> VersionedStatFile;
    private static readonly int StatVersion;
    private static readonly int ModeOffset = -1;
    private static readonly bool ModeIsShort;

    static NativeFiles()
    {
        if (OperatingSystem.IsWindows()) return;
        foreach (string name in LibraryNames)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr library)) continue;
            if (!NativeLibrary.TryGetExport(library, "open", out IntPtr open)
                || !NativeLibrary.TryGetExport(library, "creat", out IntPtr creat)
                || !NativeLibrary.TryGetExport(library, "write", out IntPtr write)
                || !NativeLibrary.TryGetExport(library, "fsync", out IntPtr fsync)
                || !NativeLibrary.TryGetExport(library, "close", out IntPtr close)
                || !NativeLibrary.TryGetExport(library, "rename", out IntPtr rename)
                || !NativeLibrary.TryGetExport(library, "link", out IntPtr link)
                || !NativeLibrary.TryGetExport(library, "unlink", out IntPtr unlink)
                || !NativeLibrary.TryGetExport(library, "access", out IntPtr access))
            {
                continue;
            }
            OpenFile = (delegate* unmanaged<byte*, int, int>)open;
            CreateFile = (delegate* unmanaged<byte*, int, int>)creat;
            WriteFile = (delegate* unmanaged<int, byte*, nint, nint>)write;
            FsyncFile = (delegate* unmanaged<int, int>)fsync;
            CloseFile = (delegate* unmanaged<int, int>)close;
            RenameFile = (delegate* unmanaged<byte*, byte*, int>)rename;
            LinkFile = (delegate* unmanaged<byte*, byte*, int>)link;
            UnlinkFile = (delegate* unmanaged<byte*, int>)unlink;
            AccessFile = (delegate* unmanaged<byte*, int, int>)access;

            // Where st_mode sits in struct stat: after dev, ino and nlink on 64-bit Linux x86, after dev and ino
            // on 64-bit Linux ARM, and right after a 32-bit dev (as 16 bits) on macOS.
            if (OperatingSystem.IsMacOS()) (ModeOffset, ModeIsShort) = (4, true);
            else if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64) ModeOffset = 24;
            else if (OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.Arm64) ModeOffset = 16;
            if (NativeLibrary.TryGetExport(library, "stat", out IntPtr stat))
            {
                StatFile = (delegate* unmanaged<byte*, byte*, int>)stat;
            }
            else if (NativeLibrary.TryGetExport(library, "__xstat", out IntPtr xstat))
            {
                // Older glibc exports stat only through __xstat, whose first argument names the struct's layout.
                VersionedStatFile = (delegate* unmanaged<int, byte*, byte*, int>)xstat;
                StatVersion = RuntimeInformation.ProcessArchitecture == Architecture.X64 ? 1 : 0;
            }
            return;
        }
    }

    /// <summary>True where files are written through the C library.</summary>
    public static bool Available => CreateFile != null;

    /// <summary>The path as the C library wants it; made once per path, outside any frame.</summary>
    public static byte[] PathBytes(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

    /// <summary>What lies at a path, following links, without opening it; Unknown where the system cannot say.</summary>
    public static FileKind KindOf(string path)
    {
        if (ModeOffset < 0 || (StatFile == null && VersionedStatFile == null)) return FileKind.Unknown;
        byte* buffer = stackalloc byte[StatBufferSize];
        fixed (byte* p = PathBytes(path))
        {
            int result = StatFile != null ? StatFile(p, buffer) : VersionedStatFile(StatVersion, p, buffer);
            if (result != 0) return Marshal.GetLastSystemError() == 2 ? FileKind.Missing : FileKind.Unknown;
        }
        int mode = ModeIsShort ? *(ushort*)(buffer + ModeOffset) : *(int*)(buffer + ModeOffset);
        return (mode & TypeMask) switch
        {
            RegularType => FileKind.Regular,
            DirectoryType => FileKind.Directory,
            _ => FileKind.Special,
        };
    }

    /// <summary>Null when this process may create files in the folder, else the system's reason; null where it cannot tell.</summary>
    public static string? WhyNotWritable(string folder)
    {
        if (AccessFile == null) return null;
        fixed (byte* p = PathBytes(folder))
        {
            return AccessFile(p, WriteAccess) == 0 ? null : LastError();
        }
    }

    /// <summary>Creates or truncates a file and writes all of it to disk; 0 or the error number.</summary>
    public static int WriteDurably(byte[] path, byte[] content, int length)
    {
        fixed (byte* p = path)
        fixed (byte* data = content)
        {
            int descriptor = CreateFile(p, ModeReadWriteForOwner);
            if (descriptor < 0) return Marshal.GetLastSystemError();
            int written = 0;
            while (written < length)
            {
                nint n = WriteFile(descriptor, data + written, length - written);
                if (n > 0)
                {
                    written += (int)n;
                    continue;
                }
                int error = n < 0 ? Marshal.GetLastSystemError() : NoSpaceError;
                if (error == InterruptedError) continue;
                CloseFile(descriptor);
                return error;
            }
            if (FsyncFile(descriptor) != 0)
            {
                int error = Marshal.GetLastSystemError();
                CloseFile(descriptor);
                return error;
            }
            return CloseFile(descriptor) == 0 ? 0 : Marshal.GetLastSystemError();
        }
    }

    public static int Rename(byte[] from, byte[] to)
    {
        fixed (byte* f = from)
        fixed (byte* t = to)
        {
            return RenameFile(f, t) == 0 ? 0 : Marshal.GetLastSystemError();
        }
    }

    public static int Link(byte[] existing, byte[] newName)
    {
        fixed (byte* e = existing)
        fixed (byte* n = newName)
        {
            return LinkFile(e, n) == 0 ? 0 : Marshal.GetLastSystemError();
        }
    }

    public static void Unlink(byte[] path)
    {
        fixed (byte* p = path) UnlinkFile(p);
    }

    /// <summary>Flushes a folder's entries, so that a file just renamed inside it survives a power cut.</summary>
    public static void FlushFolder(byte[] folder)
    {
        if (OpenFile == null) return;
        fixed (byte* p = folder)
        {
            int descriptor = OpenFile(p, ReadOnlyFlag);
            if (descriptor < 0) return;
            FsyncFile(descriptor);
            CloseFile(descriptor);
        }
    }

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    private static string LastError() => Describe(Marshal.GetLastSystemError());
}
