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

    /// <summary>About five days of frames: a larger file is not read into memory at all.</summary>
    public const long LargestFile = 1L << 30;

    /// <summary>A frame longer than this is not one the game ran: hosts stop the clock while the window is away.</summary>
    public const float LongestFrameSeconds = 60f;

    /// <summary>The times a replay may hold: far from both ends of the calendar, so a long run never runs off it.</summary>
    public static readonly long EarliestTicks = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
    public static readonly long LatestTicks = new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
}
