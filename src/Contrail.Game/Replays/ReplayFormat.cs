using Contrail.Engine.Input;

namespace Contrail.Game.Replays;

/// <summary>The replay file's layout: a header, one tagged record per frame, and an end record with the outcome.</summary>
public static class ReplayFormat
{
    internal static ReadOnlySpan<byte> Magic => "CTRLRPLY"u8;

    /// <summary>
    /// Raised whenever the layout changes. Format 2 adds a run's carried state to the header, counts runs, crashes,
    /// revives and ads in the outcome from the replay's start, and plays scene loads with fresh physics; format 1
    /// files (whole sessions from the program's start) are still read and played as they were recorded.
    /// </summary>
    public const int Version = 2;

    public const int FirstVersion = 1;

    internal const byte FrameTag = 1;
    internal const byte EndTag = 0xEE;

    /// <summary>Saved data larger than this is not the game's: the file is damaged.</summary>
    internal const int LargestSavedData = 64 * 1024 * 1024;

    internal const int LargestText = 4096;

    /// <summary>More frames than about a year at 60 per second: the file is damaged.</summary>
    internal const int MostFrames = 2_000_000_000;

    /// <summary>About five days of frames: a larger file is not read into memory at all.</summary>
    internal const long LargestFile = 1L << 30;

    /// <summary>A frame longer than this is not one the game ran: hosts stop the clock while the window is away.</summary>
    internal const float LongestFrameSeconds = 60f;

    /// <summary>The times a replay may hold: far from both ends of the calendar, so a long run never runs off it.</summary>
    internal static readonly long EarliestTicks = new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
    internal static readonly long LatestTicks = new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    /// <summary>One frame's input as frames and a run's starting state both hold it.</summary>
    internal static void WriteInput(BinaryWriter w, in InputSnapshot input)
    {
        w.Write(input.PointerPosition.X);
        w.Write(input.PointerPosition.Y);
        w.Write(input.PointerHeld);
        w.Write(input.KeysHeld);
        w.Write(input.GamepadStick.X);
        w.Write(input.GamepadStick.Y);
    }
}
