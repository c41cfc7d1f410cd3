using Contrail.Engine.Storage;

namespace Contrail.Game.Progression;

/// <summary>
/// The upgrade level of each of the four power-ups, kept in the settings store, and the duration in seconds
/// that a level gives.
/// </summary>
public static class DataController
{
    public const string ST_Level_PPK = "ST_LEVEL_KEY";
    public const string BT_Level_PPK = "BT_LEVEL_KEY";
    public const string MT_Level_PPK = "MT_LEVEL_KEY";
    public const string CDT_Level_PPK = "CDT_LEVEL_KEY";
    public const int Max_ST_Level = 6;
    public const int Max_BT_Level = 6;
    public const int Max_MT_Level = 6;
    public const int Max_CDT_Level = 6;

    // The step is a sixth of the range whatever the maximum level; the bounds never change while the game runs.
    private const float LevelSteps = 6f;

    public static float originalShieldTime = 5f;
    public static float maxShieldTime = 30f;
    public static float originalBoostTime = 5f;
    public static float maxBoostTime = 30f;
    public static float originalMagnetTime = 5f;
    public static float maxMagnetTime = 30f;
    public static float originalCoinDoublerTime = 5f;
    public static float maxCoinDoublerTime = 30f;

    public static int Get_ST_Level(ISettingsStore store) => GetLevel(store, ST_Level_PPK);
    public static int Get_BT_Level(ISettingsStore store) => GetLevel(store, BT_Level_PPK);
    public static int Get_MT_Level(ISettingsStore store) => GetLevel(store, MT_Level_PPK);
    public static int Get_CDT_Level(ISettingsStore store) => GetLevel(store, CDT_Level_PPK);

    public static float GetShieldTime(ISettingsStore store) => Duration(Get_ST_Level(store), originalShieldTime, maxShieldTime);
    public static float GetBoostTime(ISettingsStore store) => Duration(Get_BT_Level(store), originalBoostTime, maxBoostTime);
    public static float GetMagnetTime(ISettingsStore store) => Duration(Get_MT_Level(store), originalMagnetTime, maxMagnetTime);
    public static float GetCoinDoublerTime(ISettingsStore store) => Duration(Get_CDT_Level(store), originalCoinDoublerTime, maxCoinDoublerTime);

    public static void Increase_ST_Level(ISettingsStore store, int increaseAmount) => Increase(store, ST_Level_PPK, Max_ST_Level, increaseAmount);
    public static void Increase_BT_Level(ISettingsStore store, int increaseAmount) => Increase(store, BT_Level_PPK, Max_BT_Level, increaseAmount);
    public static void Increase_MT_Level(ISettingsStore store, int increaseAmount) => Increase(store, MT_Level_PPK, Max_MT_Level, increaseAmount);
    public static void Increase_CDT_Level(ISettingsStore store, int increaseAmount) => Increase(store, CDT_Level_PPK, Max_CDT_Level, increaseAmount);

    private static int GetLevel(ISettingsStore store, string key)
    {
        if (store.TryGetInt(key, out int level)) return level;
        store.SetInt(key, 1);
        return 1;
    }

    /// <summary>
    /// The original time plus one step per level, added one at a time so that each level's figure is the
    /// float sum a player has always seen. A stored level far above the maximum would make that loop long,
    /// so from twice the maximum on the product stands in for the sum.
    /// </summary>
    internal static float Duration(int level, float original, float max)
    {
        float time = original;
        if (level < 1) return time;
        float step = (max - original) / LevelSteps;
        if (level > 2 * (int)LevelSteps) return original + level * step;
        for (int i = 0; i < level; i++) time += step;
        return time;
    }

    private static void Increase(ISettingsStore store, string key, int maxLevel, int increaseAmount)
    {
        int level = GetLevel(store, key);
        long raised = (long)level + increaseAmount;
        int result = raised < level ? level : raised > maxLevel ? maxLevel : (int)raised;
        store.SetInt(key, result);
    }
}
