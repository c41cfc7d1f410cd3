using System.Globalization;
using System.Text;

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
/// cut-off file is refused instead of read in part.
/// </summary>
internal static class SettingsFileFormat
{
    private const string Header = "contrail-settings\t1\n";
    private const string Trailer = "end\t";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(Dictionary<string, SettingValue> entries)
    {
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);
        // Sorted so that the same content always gives the same file.
        Array.Sort(keys, StringComparer.Ordinal);

        var text = new StringBuilder(Header, 64 + keys.Length * 32);
        foreach (string key in keys)
        {
            SettingValue value = entries[key];
            text.Append(value.Kind switch
            {
                SettingKind.Int => 'i',
                SettingKind.Float => 'f',
                _ => 's',
            });
            text.Append('\t');
            AppendEscaped(text, key);
            text.Append('\t');
            switch (value.Kind)
            {
                case SettingKind.Int:
                    text.Append(value.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case SettingKind.Float:
                    text.Append(value.Float.ToString("R", CultureInfo.InvariantCulture));
                    break;
                default:
                    AppendEscaped(text, value.Text!);
                    break;
            }
            text.Append('\n');
        }
        text.Append(Trailer).Append(keys.Length.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return StrictUtf8.GetBytes(text.ToString());
    }

    /// <summary>Reads a whole file's bytes; false, never an exception, for anything but a complete valid file.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, out Dictionary<string, SettingValue> entries)
    {
        entries = new Dictionary<string, SettingValue>(StringComparer.Ordinal);
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
        if (!text.StartsWith(Header, StringComparison.Ordinal)) return false;

        var scratch = new StringBuilder();
        int position = Header.Length;
        while (true)
        {
            int end = text.IndexOf('\n', position);
            if (end < 0) return false;
            ReadOnlySpan<char> line = text.AsSpan(position, end - position);
            position = end + 1;

            if (line.StartsWith(Trailer, StringComparison.Ordinal))
            {
                return position == text.Length
                    && int.TryParse(line[Trailer.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out int count)
                    && count == entries.Count;
            }
            if (!TryDecodeEntry(line, scratch, out string key, out SettingValue value)) return false;
            if (!entries.TryAdd(key, value)) return false;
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

    private static void AppendEscaped(StringBuilder text, string value)
    {
        int runStart = 0;
        for (int i = 0; i < value.Length; i++)
        {
            char c = value[i];
            bool pair = char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]);
            if (pair)
            {
                i++;
                continue;
            }
            if (c >= ' ' && c != '\\' && c != '\u007f' && !char.IsSurrogate(c)) continue;

            // Plain characters are copied a run at a time; a save of long strings stays cheap.
            text.Append(value, runStart, i - runStart);
            runStart = i + 1;
            switch (c)
            {
                case '\\': text.Append("\\\\"); break;
                case '\t': text.Append("\\t"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                default: text.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture)); break;
            }
        }
        text.Append(value, runStart, value.Length - runStart);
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
