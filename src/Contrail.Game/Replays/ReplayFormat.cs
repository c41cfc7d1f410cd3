namespace Contrail.Game.Replays;

/// <summary>The replay file's layout: a header, one tagged record per frame, and an end record with the outcome.</summary>
internal static class ReplayFormat
{
    public static ReadOnlySpan<byte> Magic => "CTRLRPLY"u8;

    /// <summary>Raised whenever the layout changes; files of any other number are refused.</summary>
    public const int Version = 1;

    public const byte FrameTag = 1;
    public const byte EndTag = 0xEE;

    /// <summary>Saved data larger than this is not the game's: the file is damaged.</summary>
    public const int LargestSavedData = 64 * 1024 * 1024;

    public const int LargestText = 4096;

    /// <summary>More frames than about a year at 60 per second: the file is damaged.</summary>
    public const int MostFrames = 2_000_000_000;
}
