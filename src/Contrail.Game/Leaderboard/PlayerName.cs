using System.Globalization;
using System.Text;

namespace Contrail.Game.Leaderboard;

/// <summary>A leaderboard name: printable characters only, 1 to 20 of them.</summary>
public static class PlayerName
{
    public const int LongestName = 20;

    /// <summary>The text without control, format (zero-width, direction overrides) or other invisible characters, trimmed.</summary>
    public static string Clean(string text)
    {
        var kept = new StringBuilder(text.Length);
        foreach (var rune in text.EnumerateRunes())
        {
            if (Invisible(rune)) continue;
            kept.Append(rune.ToString());
        }
        return kept.ToString().Trim();
    }

    /// <summary>The cleaned name, or null with the reason when nothing printable is left or it is too long.</summary>
    public static string? Validate(string? text, out string reason)
    {
        reason = "";
        string clean = Clean(text ?? "");
        int length = 0;
        foreach (var _ in clean.EnumerateRunes()) length++;
        if (length == 0)
        {
            reason = "a name of 1 to 20 printable characters is needed (?name=)";
            return null;
        }
        if (length > LongestName)
        {
            reason = $"the name has {length} characters; at most {LongestName}";
            return null;
        }
        return clean;
    }

    private static bool Invisible(Rune rune)
    {
        var category = Rune.GetUnicodeCategory(rune);
        if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
            or UnicodeCategory.OtherNotAssigned or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
            return true;
        // Spaces other than the plain one, and letters that draw nothing (fillers), hide a name's real length.
        if (category == UnicodeCategory.SpaceSeparator && rune.Value != ' ') return true;
        return rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x034F or 0x180E or 0x2800
            || (rune.Value >= 0xFE00 && rune.Value <= 0xFE0F) || (rune.Value >= 0xE0100 && rune.Value <= 0xE01EF);
    }
}
