using System.Globalization;
using System.Text;
using System.Text.Unicode;

namespace Contrail.Engine.Storage;

/// <summary>
/// The text form of the settings file, UTF-8, one line each, fields separated by a tab (shown as ⇥):
/// <code>
/// contrail-settings⇥1
/// i⇥coins⇥42
/// f⇥volume⇥0.8
/// s⇥name⇥Pilot
/// end⇥3
/// </code>
/// In keys and strings a backslash escapes itself, \t, \n, \r, and \uXXXX stands for any other control character
/// or unpaired surrogate, so every string round-trips exactly. The closing line carries the entry count, so a
/// cut-off file is told from a whole one. Reading keeps every good entry of a damaged file.
/// </summary>
internal static class SettingsFileFormat
{
    public const long LargestReadableFile = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> HeaderLine => "contrail-settings\t1"u8;
    private static ReadOnlySpan<byte> TrailerStart => "end\t"u8;
    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Writes the entries, sorted by key, into <paramref name="buffer"/> (grown when too small) and returns the
    /// length. Allocates nothing once the buffer is large enough; the entries are sorted in place.
    /// </summary>
    public static int Encode(SettingsEntry[] entries, int count, ref byte[] buffer)
    {
        SortByKey(entries, count);
        long worstCase = HeaderLine.Length + 32;
        for (int i = 0; i < count; i++)
        {
            worstCase += 4 + 6L * entries[i].Key.Length + (entries[i].Value.Kind == SettingKind.String ? 6L * entries[i].Value.Text!.Length : 32);
        }
        if (worstCase > int.MaxValue) throw new IOException("The settings are too large to save.");
        if (buffer.Length < worstCase) buffer = new byte[Math.Max(worstCase, buffer.Length * 2L)];

        Span<byte> output = buffer;
        int at = 0;
        HeaderLine.CopyTo(output);
        at += HeaderLine.Length;
        output[at++] = (byte)'\n';
        for (int i = 0; i < count; i++)
        {
            ref readonly SettingValue value = ref entries[i].Value;
            output[at++] = value.Kind switch
            {
                SettingKind.Int => (byte)'i',
                SettingKind.Float => (byte)'f',
                _ => (byte)'s',
            };
            output[at++] = (byte)'\t';
            at += WriteEscaped(entries[i].Key, output[at..]);
            output[at++] = (byte)'\t';
            int written;
            switch (value.Kind)
            {
                case SettingKind.Int:
                    value.Int.TryFormat(output[at..], out written, default, CultureInfo.InvariantCulture);
                    break;
                case SettingKind.Float:
                    value.Float.TryFormat(output[at..], out written, "R", CultureInfo.InvariantCulture);
                    break;
                default:
                    written = WriteEscaped(value.Text!, output[at..]);
                    break;
            }
            at += written;
            output[at++] = (byte)'\n';
        }
        TrailerStart.CopyTo(output[at..]);
        at += TrailerStart.Length;
        count.TryFormat(output[at..], out int countLength, default, CultureInfo.InvariantCulture);
        at += countLength;
        output[at++] = (byte)'\n';
        return at;
    }

    /// <summary>Reads a whole file's bytes, keeping every readable entry; never throws for any content.</summary>
    public static SettingsFileContent Decode(ReadOnlySpan<byte> bytes)
    {
        var content = new SettingsFileContent();
        if (bytes.StartsWith(ByteOrderMark)) bytes = bytes[ByteOrderMark.Length..];
        var scratch = new StringBuilder();
        bool first = true;
        int? declaredCount = null;
        while (!bytes.IsEmpty)
        {
            int end = bytes.IndexOf((byte)'\n');
            ReadOnlySpan<byte> line = end < 0 ? bytes : bytes[..end];
            bytes = end < 0 ? [] : bytes[(end + 1)..];
            if (line.EndsWith((byte)'\r')) line = line[..^1];

            if (first)
            {
                first = false;
                if (line.SequenceEqual(HeaderLine)) continue;
                content.HeaderMissing = true;
            }
            if (line.IsEmpty) continue;
            if (declaredCount is not null) content.TextAfterEnd = true;
            if (line.StartsWith(TrailerStart) && declaredCount is null)
            {
                declaredCount = int.TryParse(line[TrailerStart.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int count) ? count : -1;
                continue;
            }
            if (!Utf8.IsValid(line) || !TryDecodeEntry(StrictUtf8.GetString(line), scratch, out string key, out SettingValue value))
            {
                content.DroppedEntries++;
                continue;
            }
            // A key written twice keeps its last value, as if the lines had been applied in order.
            if (!content.Entries.TryAdd(key, value))
            {
                content.Entries[key] = value;
                content.DroppedEntries++;
            }
        }
        if (first) content.HeaderMissing = true;
        if (declaredCount is null) content.EndMissing = true;
        else if (declaredCount != content.Entries.Count + content.DroppedEntries) content.CountMismatch = true;
        return content;
    }

    /// <summary>The content of a file too large to be the game's own, read as nothing.</summary>
    public static SettingsFileContent TooLarge() => new() { TooLarge = true };

    private static void SortByKey(SettingsEntry[] entries, int count)
    {
        // Insertion sort: the order barely changes between saves, and it allocates nothing.
        for (int i = 1; i < count; i++)
        {
            SettingsEntry item = entries[i];
            int j = i - 1;
            while (j >= 0 && string.CompareOrdinal(entries[j].Key, item.Key) > 0)
            {
                entries[j + 1] = entries[j];
                j--;
            }
            entries[j + 1] = item;
        }
    }

    private static bool TryDecodeEntry(ReadOnlySpan<char> line, StringBuilder scratch, out string key, out SettingValue value)
    {
        key = "";
        value = default;
        if (line.Length < 3 || line[1] != '\t') return false;
        char tag = line[0];
        ReadOnlySpan<char> rest = line[2..];
        int tab = rest.IndexOf('\t');
        if (tab < 0 || !TryUnescape(rest[..tab], scratch, out key)) return false;
        ReadOnlySpan<char> field = rest[(tab + 1)..];
        switch (tag)
        {
            case 'i':
                if (!int.TryParse(field, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int intValue)) return false;
                value = SettingValue.Of(intValue);
                return true;
            case 'f':
                if (!float.TryParse(field, NumberStyles.Float, CultureInfo.InvariantCulture, out float floatValue)) return false;
                value = SettingValue.Of(floatValue);
                return true;
            case 's':
                if (!TryUnescape(field, scratch, out string text)) return false;
                value = SettingValue.Of(text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Writes the escaped UTF-8 form of a string; the output has room for six bytes a character.</summary>
    private static int WriteEscaped(string value, Span<byte> output)
    {
        int at = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                at += new Rune(c, value[i + 1]).EncodeToUtf8(output[at..]);
                i++;
                continue;
            }
            if (c >= ' ' && c != '\\' && c != '\u007f' && !char.IsSurrogate(c))
            {
                at += new Rune(c).EncodeToUtf8(output[at..]);
                continue;
            }
            output[at++] = (byte)'\\';
            switch (c)
            {
                case '\\': output[at++] = (byte)'\\'; break;
                case '\t': output[at++] = (byte)'t'; break;
                case '\n': output[at++] = (byte)'n'; break;
                case '\r': output[at++] = (byte)'r'; break;
                default:
                    output[at++] = (byte)'u';
                    ((int)c).TryFormat(output[at..], out int written, "X4", CultureInfo.InvariantCulture);
                    at += written;
                    break;
            }
        }
        return at;
    }

    private static bool TryUnescape(ReadOnlySpan<char> field, StringBuilder scratch, out string value)
    {
        value = "";
        scratch.Clear();
        for (int i = 0; i < field.Length; i++)
        {
            char c = field[i];
            if (c < ' ') return false;
            if (c != '\\')
            {
                scratch.Append(c);
                continue;
            }
            if (++i >= field.Length) return false;
            switch (field[i])
            {
                case '\\': scratch.Append('\\'); break;
                case 't': scratch.Append('\t'); break;
                case 'n': scratch.Append('\n'); break;
                case 'r': scratch.Append('\r'); break;
                case 'u':
                    if (i + 4 >= field.Length
                        || !ushort.TryParse(field.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
                        return false;
                    scratch.Append((char)unit);
                    i += 4;
                    break;
                default:
                    return false;
            }
        }
        value = scratch.ToString();
        return true;
    }
}
