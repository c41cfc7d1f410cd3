using System.Buffers.Binary;
using Contrail.Engine.Rendering;
using Contrail.Engine.Services;

namespace Contrail.Desktop.Branding;

/// <summary>
/// A Windows .ico: the small sizes as 32-bit bitmaps with alpha, which every part of Windows reads, and the
/// 256-pixel one as a PNG, as Explorer expects for its large views.
/// </summary>
public static class WindowsIconFile
{
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 256];

    public static byte[] Encode(Func<int, Texture> render)
    {
        var images = new List<(int Size, byte[] Data)>();
        foreach (int size in Sizes)
        {
            var texture = render(size);
            images.Add((size, size >= 256 ? PngCodec.Encode(texture) : Bitmap(texture)));
        }

        const int headerSize = 6, entrySize = 16;
        int offset = headerSize + entrySize * images.Count;
        var file = new byte[offset + images.Sum(i => i.Data.Length)];
        var span = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(span[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var (size, data) = images[i];
            var entry = span.Slice(headerSize + entrySize * i, entrySize);
            // One byte each for width and height, where 0 means 256.
            entry[0] = (byte)(size & 0xFF);
            entry[1] = (byte)(size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)data.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
            data.CopyTo(span[offset..]);
            offset += data.Length;
        }
        return file;
    }

    /// <summary>A header, the pixels as BGRA from the bottom row up, and an all-clear mask, as icons keep them.</summary>
    private static byte[] Bitmap(Texture t)
    {
        int maskStride = (t.Width + 31) / 32 * 4;
        var data = new byte[40 + t.Width * t.Height * 4 + maskStride * t.Height];
        var span = data.AsSpan();
        BinaryPrimitives.WriteInt32LittleEndian(span, 40);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], t.Width);
        // The height counts the picture and its mask.
        BinaryPrimitives.WriteInt32LittleEndian(span[8..], t.Height * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], t.Width * t.Height * 4);
        int o = 40;
        for (int y = t.Height - 1; y >= 0; y--)
        {
            for (int x = 0; x < t.Width; x++)
            {
                int p = (y * t.Width + x) * 4;
                data[o++] = t.Pixels[p + 2];
                data[o++] = t.Pixels[p + 1];
                data[o++] = t.Pixels[p];
                data[o++] = t.Pixels[p + 3];
            }
        }
        return data;
    }
}
