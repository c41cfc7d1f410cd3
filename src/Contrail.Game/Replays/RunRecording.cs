using Contrail.Engine.Storage;
using Contrail.Game.Scene;

namespace Contrail.Game.Replays;

/// <summary>What a recording keeps of a run's start.</summary>
public static class RunRecording
{
    /// <summary>The saved-data file a store on this folder is about to read; empty when there is none.</summary>
    public static byte[] SavedDataIn(string? folder)
    {
        if (folder is null) return Array.Empty<byte>();
        // Only a regular file is read: a FIFO in its place would block the start.
        return SettingsFileReader.ReadRegularFile(Path.Combine(folder, FileSettingsStore.DefaultFileName), ReplayFormat.LargestSavedData)
            ?? Array.Empty<byte>();
    }

    public static ReplayHeader Header(string gameVersion, int seed, DateTime startUtc, TimeSpan utcOffset, string? scene,
        GameOptions options, byte[] savedData) =>
        new(gameVersion, seed, startUtc, utcOffset, scene, options.Autopilot, options.Ghost, options.StartAtOnce, savedData);
}
