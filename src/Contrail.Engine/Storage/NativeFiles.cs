using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Contrail.Engine.Storage;

/// <summary>
/// The settings files' disk work through the system's own calls, on paths made once, so that a steady stream
/// of saves allocates nothing: the C library on Linux and macOS, kernel32 on Windows. Files are only ever
/// created new in place of whatever was at the name, so a link planted there is removed, never written
/// through. Calls return 0 or the system's error number, which <see cref="Describe"/> puts into words.
/// </summary>
internal static unsafe class NativeFiles
{
    private const int CreatedMode = 0x1A4; // rw-r--r--

    /// <summary>Linux, macOS and Windows: every system the game is built for.</summary>
    public static bool Available => OperatingSystem.IsWindows() || UnixCalls.Loaded;

    /// <summary>False on Windows, whose saves keep the backup as a copy.</summary>
    public static bool HasHardLinks => !OperatingSystem.IsWindows();

    /// <summary>Replaces whatever is at <paramref name="path"/> with a new file holding the bytes, flushed to disk.</summary>
    public static int WriteDurably(NativePath path, byte[] content, int length) =>
        OperatingSystem.IsWindows() ? WindowsWrite(path, content, length) : UnixWrite(path, content, length);

    /// <summary>Renames over what is at <paramref name="to"/>, a link included, without following it.</summary>
    public static int Replace(NativePath from, NativePath to)
    {
        if (OperatingSystem.IsWindows())
        {
            fixed (char* f = from.Wide)
            fixed (char* t = to.Wide)
            {
                return WindowsCalls.MoveFileExW(f, t, WindowsCalls.ReplaceExisting | WindowsCalls.WriteThrough) != 0 ? 0 : Marshal.GetLastPInvokeError();
            }
        }
        fixed (byte* f = from.Utf8)
        fixed (byte* t = to.Utf8)
        {
            return UnixCalls.Rename(f, t) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
    }

    /// <summary>A second name for a file; only where <see cref="HasHardLinks"/>.</summary>
    public static int Link(NativePath existing, NativePath newName)
    {
        fixed (byte* e = existing.Utf8)
        fixed (byte* n = newName.Utf8)
        {
            return UnixCalls.Link(e, n) == 0 ? 0 : Marshal.GetLastPInvokeError();
        }
    }

    /// <summary>Removes a name (a link itself, never what it points to); a name that is not there is no error.</summary>
    public static void Remove(NativePath path)
    {
        if (OperatingSystem.IsWindows())
        {
            fixed (char* p = path.Wide) WindowsCalls.DeleteFileW(p);
            return;
        }
        fixed (byte* p = path.Utf8) UnixCalls.Unlink(p);
    }

    /// <summary>
    /// Copies a file to a new file in place of whatever is at <paramref name="to"/>, flushed to disk;
    /// <paramref name="buffer"/> carries the bytes where the system has no copy call of its own.
    /// </summary>
    public static int Copy(NativePath from, NativePath to, byte[] buffer)
    {
        Remove(to);
        if (OperatingSystem.IsWindows())
        {
            fixed (char* f = from.Wide)
            fixed (char* t = to.Wide)
            {
                if (WindowsCalls.CopyFileW(f, t, failIfExists: 1) == 0) return Marshal.GetLastPInvokeError();
                nint file = WindowsCalls.CreateFileW(t, WindowsCalls.GenericWrite, 0, 0, WindowsCalls.OpenExisting, WindowsCalls.NormalFile, 0);
                if (file == WindowsCalls.InvalidHandle) return Marshal.GetLastPInvokeError();
                int error = WindowsCalls.FlushFileBuffers(file) != 0 ? 0 : Marshal.GetLastPInvokeError();
                WindowsCalls.CloseHandle(file);
                return error;
            }
        }
        fixed (byte* f = from.Utf8)
        fixed (byte* t = to.Utf8)
        fixed (byte* data = buffer)
        {
            int source = UnixCalls.Open(f, UnixCalls.ReadOnly | UnixCalls.CloseOnExec | UnixCalls.NonBlocking, 0);
            if (source < 0) return Marshal.GetLastPInvokeError();
            int target = CreateNew(t, out int error);
            if (target < 0)
            {
                UnixCalls.Close(source);
                return error;
            }
            while (error == 0)
            {
                nint n = UnixCalls.Read(source, data, buffer.Length);
                if (n == 0) break;
                if (n < 0)
                {
                    int readError = Marshal.GetLastPInvokeError();
                    if (readError != UnixCalls.Interrupted) error = readError;
                    continue;
                }
                error = WriteAll(target, data, (int)n);
            }
            UnixCalls.Close(source);
            return Finish(target, error);
        }
    }

    /// <summary>Flushes a folder's entries, so that a file just renamed inside it survives a power cut; Windows renames write through.</summary>
    public static void FlushFolder(NativePath folder)
    {
        if (OperatingSystem.IsWindows()) return;
        fixed (byte* p = folder.Utf8)
        {
            int descriptor = UnixCalls.Open(p, UnixCalls.ReadOnly | UnixCalls.CloseOnExec, 0);
            if (descriptor < 0) return;
            UnixCalls.Sync(descriptor);
            UnixCalls.Close(descriptor);
        }
    }

    /// <summary>What lies at a path, following links, without ever blocking on it.</summary>
    public static FileKind KindOf(string path)
    {
        using SafeFileHandle? handle = OpenRegular(path, out FileKind kind, out _);
        return kind;
    }

    /// <summary>
    /// Opens a regular file for reading; null with its kind (and the system's words when it could not be
    /// opened) for anything else. A FIFO is opened without waiting for a writer and refused, so nothing blocks.
    /// </summary>
    public static SafeFileHandle? OpenRegular(string path, out FileKind kind, out string reason)
    {
        reason = "";
        if (Directory.Exists(path))
        {
            kind = FileKind.Directory;
            return null;
        }
        if (OperatingSystem.IsWindows() || !UnixCalls.Loaded)
        {
            try
            {
                kind = FileKind.Regular;
                return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                kind = FileKind.Missing;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                kind = FileKind.Unknown;
                reason = e.Message;
                return null;
            }
        }
        var native = new NativePath(path);
        int descriptor;
        fixed (byte* p = native.Utf8)
        {
            descriptor = UnixCalls.Open(p, UnixCalls.ReadOnly | UnixCalls.NonBlocking | UnixCalls.NoTerminal | UnixCalls.CloseOnExec, 0);
        }
        if (descriptor < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            kind = error == UnixCalls.NoSuchFile ? FileKind.Missing : FileKind.Unknown;
            reason = Describe(error);
            return null;
        }
        // Pipes and sockets cannot seek, terminals answer isatty; both would block or never end a read.
        if (UnixCalls.Seek(descriptor, 0, UnixCalls.SeekEnd) < 0 || UnixCalls.IsTerminal(descriptor) == 1)
        {
            UnixCalls.Close(descriptor);
            kind = FileKind.Special;
            return null;
        }
        kind = FileKind.Regular;
        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    /// <summary>Null when this process may create files in the folder, else the system's reason; null where it cannot tell.</summary>
    public static string? WhyNotWritable(string folder)
    {
        if (!UnixCalls.Loaded) return null;
        fixed (byte* p = new NativePath(folder).Utf8)
        {
            return UnixCalls.Access(p, UnixCalls.WriteAccess) == 0 ? null : Describe(Marshal.GetLastPInvokeError());
        }
    }

    /// <summary>
    /// Takes the lock file for this process: held until the handle is disposed, released by the system when
    /// the process ends however it ends. A link at the name is removed first, so no file is made elsewhere.
    /// Null when another process holds it (<paramref name="heldElsewhere"/>) or it cannot be opened.
    /// </summary>
    public static IDisposable? TakeLock(string path, out bool heldElsewhere, out string reason)
    {
        heldElsewhere = false;
        reason = "";
        try
        {
            if (new FileInfo(path).LinkTarget is not null) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
        if (OperatingSystem.IsWindows() || !UnixCalls.Loaded)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            }
            catch (IOException) when (File.Exists(path))
            {
                heldElsewhere = true;
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
                return null;
            }
        }
        int descriptor;
        int error;
        fixed (byte* p = new NativePath(path).Utf8)
        {
            descriptor = CreateNew(p, out error, removeFirst: false);
            // One left by an earlier run is opened as it is; without O_CREAT a link put there meanwhile makes nothing.
            if (descriptor < 0 && error == UnixCalls.AlreadyExists)
            {
                descriptor = UnixCalls.Open(p, UnixCalls.ReadWrite | UnixCalls.NonBlocking | UnixCalls.CloseOnExec, 0);
                error = descriptor < 0 ? Marshal.GetLastPInvokeError() : 0;
            }
        }
        if (descriptor < 0)
        {
            reason = Describe(error);
            return null;
        }
        if (UnixCalls.Lock(descriptor, UnixCalls.LockExclusive | UnixCalls.LockNoWait) != 0)
        {
            error = Marshal.GetLastPInvokeError();
            UnixCalls.Close(descriptor);
            heldElsewhere = error == UnixCalls.WouldBlock;
            reason = Describe(error);
            return null;
        }
        return new SafeFileHandle(descriptor, ownsHandle: true);
    }

    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    private static int UnixWrite(NativePath path, byte[] content, int length)
    {
        fixed (byte* p = path.Utf8)
        fixed (byte* data = content)
        {
            int descriptor = CreateNew(p, out int error);
            if (descriptor < 0) return error;
            return Finish(descriptor, WriteAll(descriptor, data, length));
        }
    }

    /// <summary>A new file at the name: what was there (a leftover, a link, a FIFO) is removed first, and O_EXCL never follows a link.</summary>
    private static int CreateNew(byte* path, out int error, bool removeFirst = true)
    {
        if (removeFirst) UnixCalls.Unlink(path);
        int descriptor = UnixCalls.Open(path, UnixCalls.WriteOnly | UnixCalls.Create | UnixCalls.Exclusive | UnixCalls.CloseOnExec, CreatedMode);
        if (descriptor < 0)
        {
            error = Marshal.GetLastPInvokeError();
            return -1;
        }
        if (OperatingSystem.IsMacOS()) UnixCalls.SetMode(descriptor, CreatedMode);
        error = 0;
        return descriptor;
    }

    private static int WriteAll(int descriptor, byte* data, int length)
    {
        int written = 0;
        while (written < length)
        {
            nint n = UnixCalls.Write(descriptor, data + written, length - written);
            if (n > 0)
            {
                written += (int)n;
                continue;
            }
            int error = n < 0 ? Marshal.GetLastPInvokeError() : UnixCalls.NoSpace;
            if (error != UnixCalls.Interrupted) return error;
        }
        return 0;
    }

    /// <summary>Flushes and closes a file written so far with <paramref name="error"/>; the first error wins.</summary>
    private static int Finish(int descriptor, int error)
    {
        if (error == 0 && UnixCalls.Sync(descriptor) != 0) error = Marshal.GetLastPInvokeError();
        if (UnixCalls.Close(descriptor) != 0 && error == 0) error = Marshal.GetLastPInvokeError();
        return error;
    }

    private static int WindowsWrite(NativePath path, byte[] content, int length)
    {
        fixed (char* p = path.Wide)
        fixed (byte* data = content)
        {
            WindowsCalls.DeleteFileW(p);
            nint file = WindowsCalls.CreateFileW(p, WindowsCalls.GenericWrite, 0, 0, WindowsCalls.CreateNew, WindowsCalls.NormalFile, 0);
            if (file == WindowsCalls.InvalidHandle) return Marshal.GetLastPInvokeError();
            int error = 0;
            int done = 0;
            while (done < length && error == 0)
            {
                int written;
                if (WindowsCalls.WriteFile(file, data + done, length - done, &written, 0) == 0) error = Marshal.GetLastPInvokeError();
                else if (written == 0) error = WindowsCalls.DiskFull;
                else done += written;
            }
            if (error == 0 && WindowsCalls.FlushFileBuffers(file) == 0) error = Marshal.GetLastPInvokeError();
            if (WindowsCalls.CloseHandle(file) == 0 && error == 0) error = Marshal.GetLastPInvokeError();
            return error;
        }
    }
}
