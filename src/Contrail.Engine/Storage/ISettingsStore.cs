namespace Contrail.Engine.Storage;

/// <summary>
/// The game's saved data: integers, floats and strings by key. A value of another type than the one asked
/// for reads as absent.
/// </summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    bool TryGetInt(string key, out int value);
    bool TryGetFloat(string key, out float value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>Everything held now, in memory, as the settings file would hold it; a store opened on those bytes reads the same.</summary>
    byte[] Content();

    /// <summary>Asks for everything to be written to its backing medium at the end of this frame; never waits.</summary>
    void Save();

    /// <summary>Writes what is pending and waits for at most <paramref name="patience"/>; true once it is all stored.</summary>
    bool Flush(TimeSpan patience);

    /// <summary>Called once a frame with the real time in seconds; writes pending changes within about a second.</summary>
    void Tick(double realTime);
}
