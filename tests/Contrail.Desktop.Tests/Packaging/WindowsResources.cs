/*
 * Reads the resource tree of a Windows program so that tests can compare its icons and version
 * text. The constructor walks three levels of tables, type, id and language, through Entries, and
 * copies the bytes out; lookups then use only the dictionaries.
 */
using System.Reflection.PortableExecutable;

namespace Contrail.Desktop.Tests.Packaging;

/// <summary>The resources of a Windows program, read from its resource section: type → id → bytes (first language).</summary>
internal sealed class WindowsResources
{
    public const int Icon = 3;
    public const int GroupIcon = 14;
    public const int Version = 16;

    private readonly Dictionary<int, Dictionary<int, byte[]>> _byType = new();

    public WindowsResources(PEReader pe)
    {
        var directory = pe.PEHeaders.PEHeader!.ResourceTableDirectory;
        Assert.True(directory.Size > 0, "the program has no resources");
        var section = pe.GetSectionData(directory.RelativeVirtualAddress).GetContent();
        foreach (var (type, typeTable) in Entries(section, 0))
        {
            var ids = new Dictionary<int, byte[]>();
            foreach (var (id, languages) in Entries(section, typeTable))
            {
                // Only the first language is read; its offset leads to a data entry and not to
                // another table.
                var (_, leaf) = Entries(section, languages).First();
                // The data entry holds an address relative to the loaded image, not to this
                // section, so the bytes are fetched through the reader.
                int rva = BitConverter.ToInt32(section.AsSpan()[leaf..]);
                int size = BitConverter.ToInt32(section.AsSpan()[(leaf + 4)..]);
                // Named entries share the id -1, so a later one replaces an earlier one.
                ids[id] = pe.GetSectionData(rva).GetContent(0, size).ToArray();
            }
            _byType[type] = ids;
        }
    }

    /// <summary>
    /// A type the program lacks gives an empty result, not an exception.
    /// </summary>
    public IEnumerable<byte[]> Find(int type) => _byType.TryGetValue(type, out var ids) ? ids.Values : [];

    public Dictionary<int, byte[]> FindById(int type) => _byType.TryGetValue(type, out var ids) ? ids : new();

    /// <summary>The entries of one directory table: id (named entries get -1) and the offset they lead to.</summary>
    private static IEnumerable<(int Id, int Offset)> Entries(System.Collections.Immutable.ImmutableArray<byte> section, int table)
    {
        var bytes = section.AsSpan();
        int named = BitConverter.ToUInt16(bytes[(table + 12)..]);
        int numbered = BitConverter.ToUInt16(bytes[(table + 14)..]);
        // A list is filled because a span cannot be kept across a yield.
        var list = new List<(int, int)>();
        for (int i = 0; i < named + numbered; i++)
        {
            // Entries are 8 bytes each after a 16-byte header: entry 2 has its name at 32 and its
            // target at 36.
            uint name = BitConverter.ToUInt32(bytes[(table + 16 + 8 * i)..]);
            uint target = BitConverter.ToUInt32(bytes[(table + 20 + 8 * i)..]);
            // The target's top bit only marks a subtable, so it is cleared: 0x80000030 leads to
            // 0x30.
            list.Add(((name & 0x80000000) != 0 ? -1 : (int)name, (int)(target & 0x7FFFFFFF)));
        }
        return list;
    }
}
