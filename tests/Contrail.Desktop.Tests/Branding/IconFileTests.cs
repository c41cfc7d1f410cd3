/*
 * Reads the encoded app icons back and checks them: the Windows file through its directory of
 * entries, the Mac file through its chain of chunks, and exported files by their first four bytes.
 * The first two tests encode pictures drawn by Marked and compare each decoded image with a fresh
 * Marked picture of the same size. Pixels turns one image of a Windows icon, PNG or bitmap, into
 * top-down RGBA, so both kinds meet the same comparison.
 */
using System.Buffers.Binary;
using System.Text;
using Contrail.Desktop.Branding;
using Contrail.Engine.Rendering;
using Contrail.Engine.Services;

namespace Contrail.Desktop.Tests.Branding;

public class IconFileTests
{
    /// <summary>A picture whose every pixel says where it is and how large the picture is, so a flipped row or swapped channel shows.</summary>
    private static Texture Marked(int size)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                rgba[o] = (byte)x;
                rgba[o + 1] = (byte)y;
                // The cast keeps the low eight bits, so a 256-pixel picture carries 0 here.
                rgba[o + 2] = (byte)size;
                // Alpha runs from 255 at the left edge down to 0 at x = 255, so an encoder that
                // drops the colour of transparent pixels fails too.
                rgba[o + 3] = (byte)(255 - x);
            }
        }
        return new Texture("marked", size, size, rgba);
    }

    [Fact]
    public void A_windows_icon_holds_every_size_with_its_pixels_the_right_way_up()
    {
        var file = WindowsIconFile.Encode(Marked);
        Assert.Equal((0, 1), (BinaryPrimitives.ReadUInt16LittleEndian(file), BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2))));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        Assert.Equal(WindowsIconFile.Sizes.Length, count);
        // Image data starts right after the 6-byte header and the 16-byte entries: three sizes
        // would put the first image at 54.
        int end = 6 + 16 * count;
        for (int i = 0; i < count; i++)
        {
            var entry = file.AsSpan(6 + 16 * i, 16);
            int size = WindowsIconFile.Sizes[i];
            // The width has a single byte, so the format writes 256 as 0.
            Assert.Equal(size == 256 ? 0 : size, entry[0]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            // Images follow one another without gaps or overlaps, up to the end of the file.
            Assert.Equal(end, offset);
            end = offset + length;
            var image = file.AsSpan(offset, length).ToArray();
            Assert.Equal(Marked(size).Pixels, Pixels(image, size));
        }
        Assert.Equal(file.Length, end);
    }

    [Fact]
    public void A_mac_icon_is_a_chain_of_pngs_each_as_large_as_its_type_says()
    {
        var file = MacIconFile.Encode(Marked);
        Assert.Equal("icns", Encoding.ASCII.GetString(file, 0, 4));
        Assert.Equal(file.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(4)));
        var seen = new List<(string, int)>();
        int at = 8;
        while (at < file.Length)
        {
            string type = Encoding.ASCII.GetString(file, at, 4);
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 4));
            // The length counts the chunk's own 8-byte header, so 9 is the least that holds any
            // picture data. The check also keeps the slice inside the file and makes the loop
            // advance.
            Assert.InRange(length, 9, file.Length - at);
            var png = PngCodec.Decode(file.AsSpan(at + 8, length - 8).ToArray());
            Assert.NotNull(png);
            seen.Add((type, png.Width));
            Assert.Equal(Marked(png.Width).Pixels, png.Pixels);
            at += length;
        }
        Assert.Equal(file.Length, at);
        // Types and widths must match in order as well as in content.
        Assert.Equal(MacIconFile.Entries, seen.ToArray());
    }

    [Theory]
    [InlineData(".png")]
    [InlineData(".ico")]
    [InlineData(".icns")]
    public void The_icon_is_exported_in_the_form_its_name_asks_for(string extension)
    {
        var dir = Directory.CreateTempSubdirectory("contrail-icon").FullName;
        // The folder "deeper" does not exist yet, so the export has to create it.
        var path = Path.Combine(dir, "deeper", "contrail" + extension);
        Assert.True(AppIcon.Export(path, out var error), error);
        var bytes = File.ReadAllBytes(path);
        // Latin-1 maps each byte to the character of the same value, so 0x89 survives the
        // comparison. The \x escape ends before P, which is no hex digit.
        string magic = extension switch { ".png" => "\x89PNG", ".ico" => "\0\0\x01\0", _ => "icns" };
        Assert.Equal(magic, Encoding.Latin1.GetString(bytes, 0, 4));
    }

    /// <summary>The RGBA pixels of one image of an .ico: a PNG, or a bitmap of BGRA rows from the bottom up.</summary>
    internal static byte[] Pixels(byte[] image, int size)
    {
        // A bitmap begins with its header size, 40, so a first byte of 0x89 can only mean a PNG.
        if (image[0] == 0x89) return PngCodec.Decode(image)!.Pixels;
        Assert.Equal(40, BinaryPrimitives.ReadInt32LittleEndian(image));
        // The stored height is doubled because it counts the rows of the transparency mask after
        // those of the colours.
        Assert.Equal((size, size * 2), (BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(4)), BinaryPrimitives.ReadInt32LittleEndian(image.AsSpan(8))));
        // A mask row has one bit a pixel, padded to four bytes: at size 48, (48 + 31) / 32 * 4 is
        // 8 bytes a row.
        Assert.Equal(40 + size * size * 4 + (size + 31) / 32 * 4 * size, image.Length);
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Row 0 of the result is the last one stored: at size 16 it starts at 40 + 15 * 16
                // * 4 = 1000.
                int from = 40 + ((size - 1 - y) * size + x) * 4;
                int to = (y * size + x) * 4;
                (rgba[to], rgba[to + 1], rgba[to + 2], rgba[to + 3]) = (image[from + 2], image[from + 1], image[from], image[from + 3]);
            }
        }
        return rgba;
    }
}
