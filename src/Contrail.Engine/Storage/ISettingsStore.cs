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

    /// <summary>Writes everything to its backing medium now.</summary>
    void Save();

    /// <summary>Called once a frame with the real time in seconds; writes pending changes within about a second.</summary>
    void Tick(double realTime);
}
