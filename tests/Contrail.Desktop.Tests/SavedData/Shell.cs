using System.Diagnostics;

namespace Contrail.Desktop.Tests.SavedData;

/// <summary>System tools the saved-data tests use to make faults: FIFOs, small file systems, immutable files.</summary>
internal static class Shell
{
    /// <summary>Runs a program to its end; its exit code, or -1 when it cannot be started.</summary>
    public static int Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string arg in args) info.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(info)!;
            process.StandardOutput.ReadToEnd();
            process.StandardError.ReadToEnd();
            process.WaitForExit();
            return process.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }

    public static string NewFolder()
    {
        string dir = Path.Combine(Path.GetTempPath(), "contrail-saved-data-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public const string Header = "contrail-settings\t1\n";

    /// <summary>A settings file as the game writes it, with a wallet and a best score.</summary>
    public static string SettingsWith(int coins, int best) => $"{Header}i\tBESTSCORE\t{best}\ni\tVANTOR_COINS\t{coins}\nend\t2\n";
}

/// <summary>A small tmpfs mounted for one test; null (with the reason) where this machine does not allow it.</summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    public static SmallDisk? Mount(int kilobytes, out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux())
        {
            reason = "tmpfs mounts are a Linux test";
            return null;
        }
        string path = Shell.NewFolder();
        if (Shell.Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path) != 0)
        {
            reason = "this machine does not allow mounting a tmpfs (needs root or CAP_SYS_ADMIN)";
            return null;
        }
        return new SmallDisk(path);
    }

    public void MakeReadOnly() => Assert.Equal(0, Shell.Run("mount", "-o", "remount,ro", Path));

    /// <summary>Writes a filler file until the disk has no room left.</summary>
    public void Fill()
    {
        using var filler = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException)
        {
        }
        try
        {
            filler.Flush();
        }
        catch (IOException)
        {
        }
    }

    public void Dispose() => Shell.Run("umount", "-l", Path);
}
