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

    /// <summary>The store the levels live in; the game sets it when it is installed on a world.</summary>
    public static ISettingsStore Store { get; set; } = new MemorySettingsStore();

    public static int Get_ST_Level() => GetLevel(ST_Level_PPK);
    public static int Get_BT_Level() => GetLevel(BT_Level_PPK);
    public static int Get_MT_Level() => GetLevel(MT_Level_PPK);
    public static int Get_CDT_Level() => GetLevel(CDT_Level_PPK);

    public static float GetShieldTime() => Duration(Get_ST_Level(), originalShieldTime, maxShieldTime);
    public static float GetBoostTime() => Duration(Get_BT_Level(), originalBoostTime, maxBoostTime);
    public static float GetMagnetTime() => Duration(Get_MT_Level(), originalMagnetTime, maxMagnetTime);
    public static float GetCoinDoublerTime() => Duration(Get_CDT_Level(), originalCoinDoublerTime, maxCoinDoublerTime);

    public static void Increase_ST_Level(int increaseAmount) => Increase(ST_Level_PPK, Max_ST_Level, increaseAmount);
    public static void Increase_BT_Level(int increaseAmount) => Increase(BT_Level_PPK, Max_BT_Level, increaseAmount);
    public static void Increase_MT_Level(int increaseAmount) => Increase(MT_Level_PPK, Max_MT_Level, increaseAmount);
    public static void Increase_CDT_Level(int increaseAmount) => Increase(CDT_Level_PPK, Max_CDT_Level, increaseAmount);

    private static int GetLevel(string key)
    {
        if (Store.TryGetInt(key, out int level)) return level;
        Store.SetInt(key, 1);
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

    private static void Increase(string key, int maxLevel, int increaseAmount)
    {
        int level = GetLevel(key);
        long raised = (long)level + increaseAmount;
        int result = raised < level ? level : raised > maxLevel ? maxLevel : (int)raised;
        Store.SetInt(key, result);
    }
}
