namespace Contrail.Engine.Storage;

/// <summary>What a settings file held: every entry that could be read, and what was wrong with the rest.</summary>
internal sealed class SettingsFileContent
{
    public Dictionary<string, SettingValue> Entries { get; } = new(StringComparer.Ordinal);

    /// <summary>Lines that were not a readable entry, and entries overruled by a later one with the same key.</summary>
    public int DroppedEntries { get; set; }

    public bool HeaderMissing { get; set; }
    public bool EndMissing { get; set; }
    public bool CountMismatch { get; set; }
    public bool TextAfterEnd { get; set; }
    public bool TooLarge { get; set; }

    /// <summary>True for a file exactly as the game writes it (up to a byte-order mark, CRLF line ends and blank lines).</summary>
    public bool IsWhole => DroppedEntries == 0 && !HeaderMissing && !EndMissing && !CountMismatch && !TextAfterEnd && !TooLarge;

    /// <summary>What is wrong, for a log line: "2 entries dropped, no end line".</summary>
    public string Damage
    {
        get
        {
            var parts = new List<string>();
            if (TooLarge) parts.Add("too large to read");
            if (DroppedEntries > 0) parts.Add(DroppedEntries == 1 ? "1 entry dropped" : $"{DroppedEntries} entries dropped");
            if (HeaderMissing) parts.Add("no header line");
            if (EndMissing) parts.Add("no end line");
            if (CountMismatch) parts.Add("the end line counts other entries");
            if (TextAfterEnd) parts.Add("text after the end line");
            return string.Join(", ", parts);
        }
    }
}
