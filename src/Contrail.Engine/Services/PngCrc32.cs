/*
 * Computes a chunk's CRC-32 over type and data as if they were one run of bytes, using a table
 * built once.
 */
namespace Contrail.Engine.Services;

/// <summary>The CRC-32 that guards every PNG chunk (polynomial 0xEDB88320, reflected).</summary>
internal static class PngCrc32
{
    private static readonly uint[] Table = BuildTable();

    public static uint Compute(ReadOnlySpan<byte> first, ReadOnlySpan<byte> second)
    {
        uint crc = 0xFFFFFFFFu;
        crc = Append(crc, first);
        crc = Append(crc, second);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint Append(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Works a byte's eight bits through the register in advance, lowest bit first, so that
            // Append needs one lookup per byte.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
