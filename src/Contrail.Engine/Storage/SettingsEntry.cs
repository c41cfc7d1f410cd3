namespace Contrail.Engine.Storage;

/// <summary>A key with its value, as a save's snapshot holds it.</summary>
internal struct SettingsEntry
{
    public string Key;
    public SettingValue Value;
}
