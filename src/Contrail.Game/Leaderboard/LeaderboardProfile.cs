using System.Text.Json;
using Contrail.Engine.Storage;

namespace Contrail.Game.Leaderboard;

/// <summary>
/// The name the player shows on a leaderboard and the score service's address, kept in their own file in the
/// data folder (not in the saved data, which travels inside every replay). No address means the game stays offline.
/// </summary>
public sealed record LeaderboardProfile(string Name, string Address)
{
    public const string FileName = "leaderboard.json";
    private const int LargestFile = 4096;

    public static readonly LeaderboardProfile Empty = new("", "");

    /// <summary>The kept profile; a missing, damaged or foreign file reads as none, its bad parts dropped.</summary>
    public static LeaderboardProfile Read(string dataFolder)
    {
        var bytes = SettingsFileReader.ReadRegularFile(Path.Combine(dataFolder, FileName), LargestFile);
        if (bytes is null) return Empty;
        try
        {
            var kept = JsonSerializer.Deserialize<LeaderboardProfile>(bytes);
            if (kept is null) return Empty;
            string name = PlayerName.Validate(kept.Name, out _) ?? "";
            string address = ScoreClient.ServiceAddress(kept.Address)?.ToString() ?? "";
            return new LeaderboardProfile(name, address);
        }
        catch (JsonException)
        {
            return Empty;
        }
    }

    /// <summary>Written whole to a temporary file and renamed over the old one; IO errors reach the caller.</summary>
    public void Write(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        ScoreOutbox.WriteWhole(Path.Combine(dataFolder, FileName), JsonSerializer.SerializeToUtf8Bytes(this));
    }
}
