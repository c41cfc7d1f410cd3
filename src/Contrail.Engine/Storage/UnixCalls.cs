using System.Runtime.InteropServices;

namespace Contrail.Engine.Storage;

/// <summary>
/// The C library calls the settings files need, on Linux and macOS. Every call sets the error number for
/// <see cref="Marshal.GetLastPInvokeError"/>; no call takes a structure. The flag values are the two systems'
/// own, from their fcntl.h.
/// </summary>
internal static unsafe partial class UnixCalls
{
    // Resolved by the import resolver below: the C library has a different file name on each system.
    private const string Library = "contrail-c-library";

    public const int ReadOnly = 0;
    public const int WriteOnly = 1;
    public const int ReadWrite = 2;
    public const int WriteAccess = 2;
    public const int SeekEnd = 2;
    public const int LockExclusive = 2;
    public const int LockNoWait = 4;
    public const int NoSuchFile = 2;
    public const int Interrupted = 4;
    public const int AlreadyExists = 17;
    public const int NoSpace = 28;

    public static readonly int Create = OperatingSystem.IsMacOS() ? 0x200 : 0x40;
    public static readonly int Exclusive = OperatingSystem.IsMacOS() ? 0x800 : 0x80;
    public static readonly int NoTerminal = OperatingSystem.IsMacOS() ? 0x20000 : 0x100;
    public static readonly int NonBlocking = OperatingSystem.IsMacOS() ? 0x4 : 0x800;
    public static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    public static readonly int WouldBlock = OperatingSystem.IsMacOS() ? 35 : 11;

    /// <summary>True once the C library is loaded; false on other systems.</summary>
    public static bool Loaded { get; }

    static UnixCalls()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return;
        string name = OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.B.dylib" : "libc.so.6";
        if (!NativeLibrary.TryLoad(name, out IntPtr library)) return;
        try
        {
            NativeLibrary.SetDllImportResolver(typeof(UnixCalls).Assembly,
                (wanted, _, _) => wanted == Library ? library : IntPtr.Zero);
        }
        catch (InvalidOperationException)
        {
            // Another part of this assembly resolves its own libraries; then these calls are not made.
            return;
        }
        Loaded = true;
    }

    /// <summary>
    /// In C the mode is a variadic argument, which macOS on ARM takes from the stack, not from where this
    /// declaration puts it; callers that create a file set its mode again with <see cref="SetMode"/>.
    /// </summary>
    [LibraryImport(Library, EntryPoint = "open", SetLastError = true)]
    public static partial int Open(byte* path, int flags, int mode);

    [LibraryImport(Library, EntryPoint = "read", SetLastError = true)]
    public static partial nint Read(int descriptor, byte* buffer, nint count);

    [LibraryImport(Library, EntryPoint = "write", SetLastError = true)]
    public static partial nint Write(int descriptor, byte* buffer, nint count);

    [LibraryImport(Library, EntryPoint = "lseek", SetLastError = true)]
    public static partial long Seek(int descriptor, long offset, int whence);

    [LibraryImport(Library, EntryPoint = "isatty", SetLastError = true)]
    public static partial int IsTerminal(int descriptor);

    [LibraryImport(Library, EntryPoint = "fchmod", SetLastError = true)]
    public static partial int SetMode(int descriptor, int mode);

    [LibraryImport(Library, EntryPoint = "fsync", SetLastError = true)]
    public static partial int Sync(int descriptor);

    [LibraryImport(Library, EntryPoint = "flock", SetLastError = true)]
    public static partial int Lock(int descriptor, int operation);

    [LibraryImport(Library, EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int descriptor);

    [LibraryImport(Library, EntryPoint = "rename", SetLastError = true)]
    public static partial int Rename(byte* from, byte* to);

    [LibraryImport(Library, EntryPoint = "link", SetLastError = true)]
    public static partial int Link(byte* existing, byte* newName);

    [LibraryImport(Library, EntryPoint = "unlink", SetLastError = true)]
    public static partial int Unlink(byte* path);

    [LibraryImport(Library, EntryPoint = "access", SetLastError = true)]
    public static partial int Access(byte* path, int mode);
}
