using System.Text;

namespace Contrail.Engine.Storage;

/// <summary>A path as the system's file calls take it, made once so that calls on it allocate nothing.</summary>
internal sealed class NativePath
{
    public NativePath(string path)
    {
        Text = path;
        if (OperatingSystem.IsWindows()) Wide = (path + "\0").ToCharArray();
        else Utf8 = Encoding.UTF8.GetBytes(path + "\0");
    }

    public string Text { get; }

    /// <summary>Zero-terminated UTF-8, for the C library; empty on Windows.</summary>
    public byte[] Utf8 { get; } = [];

    /// <summary>Zero-terminated UTF-16, for kernel32; empty elsewhere.</summary>
    public char[] Wide { get; } = [];

    public override string ToString() => Text;
}
