using System.Buffers.Binary;
using System.Text;
using Contrail.Engine.Rendering;
using Contrail.Engine.Services;

namespace Contrail.Desktop.Branding;

/// <summary>A macOS .icns: one PNG for every size Finder and the Dock ask for, at one and two pixels a point.</summary>
public static class MacIconFile
{
    /// <summary>Each entry's type and its size in pixels.</summary>
    public static readonly (string Type, int Size)[] Entries =
    [
        ("icp4", 16), ("ic11", 32), ("icp5", 32), ("ic12", 64), ("icp6", 64), ("ic07", 128),
        ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512), ("ic10", 1024),
    ];

    public static byte[] Encode(Func<int, Texture> render)
    {
        var pngs = new Dictionary<int, byte[]>();
        foreach (var (_, size) in Entries)
        {
            if (!pngs.ContainsKey(size)) pngs[size] = PngCodec.Encode(render(size));
        }
        var file = new MemoryStream();
        Span<byte> header = stackalloc byte[8];
        file.Write("icns"u8);
        // The file's length, filled in at the end.
        file.Write(stackalloc byte[4]);
        foreach (var (type, size) in Entries)
        {
            var png = pngs[size];
            Encoding.ASCII.GetBytes(type, header);
            BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)(8 + png.Length));
            file.Write(header);
            file.Write(png);
        }
        var bytes = file.ToArray();
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(4), (uint)bytes.Length);
        return bytes;
    }
}
