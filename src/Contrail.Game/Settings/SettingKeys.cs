namespace Contrail.Game.Settings;

/// <summary>The settings-store keys of the player's settings, all integers but the bindings.</summary>
public static class SettingKeys
{
    public const string VolumeMaster = "VolumeMaster";
    public const string VolumeEffects = "VolumeEffects";
    public const string VolumeMusic = "VolumeMusic";
    public const string SteeringMode = "SteeringMode";
    public const string DisplayFullScreen = "DisplayFullScreen";
    public const string DisplayVSync = "DisplayVSync";
    public const string DisplayFrameCap = "DisplayFrameCap";
    public const string DisplayAntiAliasing = "DisplayAntiAliasing";
    public const string InterfaceScale = "InterfaceScale";
    public const string ReduceMotion = "ReduceMotion";
    public const string HighContrastHud = "HighContrastHud";
    public const string ColourBlindPalette = "ColourBlindPalette";
    public const string HazardOutlines = "HazardOutlines";
    public const string PracticeMode = "PracticeMode";

    /// <summary>A string: the action's keys, comma-separated, an empty place for an empty slot ("Left,A").</summary>
    public const string KeysPrefix = "Keys";

    /// <summary>A string: the action's gamepad buttons, as for the keys ("DPadLeft,").</summary>
    public const string PadPrefix = "Pad";
}
