using System.Security.Cryptography;
using System.Text;
using Contrail.Engine.Storage;

namespace Contrail.Game.Leaderboard;

/// <summary>
/// The random key that proves to the score service that runs come from the same player. It is made on first use
/// and kept in its own file in the data folder, never in the saved data: that travels inside every replay.
/// </summary>
public static class PlayerKeyFile
{
    public const string FileName = "player-key.txt";
    private const int KeyLength = 43;

    /// <summary>The kept key, or null when this player has none yet.</summary>
    public static string? Read(string dataFolder)
    {
        var kept = SettingsFileReader.ReadRegularFile(Path.Combine(dataFolder, FileName), 1024);
        if (kept is null) return null;
        string text = Encoding.ASCII.GetString(kept).Trim();
        return text.Length == KeyLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_') ? text : null;
    }

    /// <summary>The kept key, or a new one written first; null with the reason when the folder cannot keep one.</summary>
    public static string? GetOrCreate(string dataFolder, out string problem)
    {
        problem = "";
        string path = Path.Combine(dataFolder, FileName);
        if (Read(dataFolder) is { } existing) return existing;
        // 32 random bytes, URL-safe base64 without padding: 43 characters.
        string key = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string temporary = path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(4)) + ".tmp";
        try
        {
            Directory.CreateDirectory(dataFolder);
            // CreateNew never follows a link left in the temporary file's place.
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.ASCII.GetBytes(key + "\n"));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
            return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            problem = $"cannot keep the player key in {dataFolder}: {e.Message}";
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover temporary file.
        }
    }
}
