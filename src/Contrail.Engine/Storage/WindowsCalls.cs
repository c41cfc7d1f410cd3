/*
 * Works on files through raw handles and pointers to null-terminated UTF-16 paths, which must stay
 * pinned during a call. CreateFileW yields the handle that WriteFile and FlushFileBuffers use
 * until CloseHandle ends it; moving, copying and deleting take paths alone.
 */
using System.Runtime.InteropServices;

namespace Contrail.Engine.Storage;

/// <summary>The kernel32 calls the settings files need on Windows; every call sets the error for <see cref="Marshal.GetLastPInvokeError"/>.</summary>
internal static unsafe partial class WindowsCalls
{
    private const string Library = "kernel32.dll";

    public const uint GenericWrite = 0x40000000;
    public const uint CreateNew = 1;
    public const uint OpenExisting = 3;
    public const uint NormalFile = 0x80;
    /// <summary>
    /// MoveFileExW flags, combined by OR: 1 | 8 = 9 replaces an existing target and waits for the
    /// move to reach the disk.
    /// </summary>
    public const uint ReplaceExisting = 1;
    public const uint WriteThrough = 8;
    public const int FileNotFound = 2;
    public const int PathNotFound = 3;
    public const int DiskFull = 112;
    /// <summary>
    /// CreateFileW signals failure with -1, not 0; the calls returning int signal it with 0.
    /// </summary>
    public static readonly nint InvalidHandle = -1;

    [LibraryImport(Library, SetLastError = true)]
    public static partial nint CreateFileW(char* name, uint access, uint share, nint security, uint disposition, uint flags, nint template);

    [LibraryImport(Library, SetLastError = true)]
    public static partial int WriteFile(nint file, byte* buffer, int count, int* written, nint overlapped);

    [LibraryImport(Library, SetLastError = true)]
    public static partial int FlushFileBuffers(nint file);

    [LibraryImport(Library, SetLastError = true)]
    public static partial int CloseHandle(nint handle);

    [LibraryImport(Library, SetLastError = true)]
    public static partial int MoveFileExW(char* from, char* to, uint flags);

    /// <summary>
    /// A nonzero failIfExists refuses an existing target; 0 overwrites it.
    /// </summary>
    [LibraryImport(Library, SetLastError = true)]
    public static partial int CopyFileW(char* from, char* to, int failIfExists);

    [LibraryImport(Library, SetLastError = true)]
    public static partial int DeleteFileW(char* name);
}
