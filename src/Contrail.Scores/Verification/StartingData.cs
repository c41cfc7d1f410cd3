/*
 * Checks the saved settings behind a run before it is flown again: power-up levels, the wallet,
 * practice mode and the aircraft. ReplayVerifier calls Unreachable once the session is prepared,
 * and the aircraft list comes from the static CharacterManager.Instance. The first failed check
 * ends the search and its text goes into the refusal; null lets the flight go on.
 */
using Contrail.Engine.Storage;
using Contrail.Game.Progression;
using Contrail.Game.Scene;
using Contrail.Game.Settings;

namespace Contrail.Scores.Verification;

/// <summary>The saved data a run starts from, checked against what playing the game can lead to.</summary>
internal static class StartingData
{
    /// <summary>
    /// The store key, the highest level and the word used in the refusal.
    /// </summary>
    private static readonly (string Key, int Top, string What)[] PowerUps =
    [
        (DataController.ST_Level_PPK, DataController.Max_ST_Level, "shield"),
        (DataController.BT_Level_PPK, DataController.Max_BT_Level, "boost"),
        (DataController.MT_Level_PPK, DataController.Max_MT_Level, "magnet"),
        (DataController.CDT_Level_PPK, DataController.Max_CDT_Level, "coin doubler"),
    ];

    /// <summary>Why the session's starting data cannot be reached by playing, or null when it can.</summary>
    public static string? Unreachable(GameSession session)
    {
        var store = session.World.Store;
        foreach (var (key, top, what) in PowerUps)
        {
            // A missing key passes. With a top of 5, levels 1 to 5 pass while 0 and 6 are refused.
            if (store.TryGetInt(key, out int level) && (level < 1 || level > top)) return $"the {what} is at level {level}, the levels go from 1 to {top}";
        }
        if (store.TryGetInt(CoinManager.PPK_COINS, out int coins) && coins < 0) return $"the wallet holds {coins} coins";
        // Practice lets missiles pass through the aircraft: such a run is not a score.
        if (store.GetInt(SettingKeys.PracticeMode, 0) != 0) return "the run was flown in practice mode, where nothing can hit the aircraft";
        var characters = CharacterManager.Instance?.characters;
        if (characters is null || characters.Length == 0) return "the game has no aircraft to fly";
        if (store.HasKey(CharacterManager.Selected_Character_Key))
        {
            // A missing key means aircraft 0, but one that is present must hold a valid index:
            // with three aircraft, 0 to 2.
            if (!store.TryGetInt(CharacterManager.Selected_Character_Key, out int selected) || selected < 0 || selected >= characters.Length)
                return "the chosen aircraft is not one of the game's";
        }
        // Already known to be in range, so the loop below reaches it.
        int chosen = store.GetInt(CharacterManager.Selected_Character_Key, 0);
        for (int i = 0; i < characters.Length; i++)
        {
            var info = characters[i].GetComponent<CharacterInfo>();
            if (info is null) continue;
            string? wrong = Check(store, info);
            if (wrong is not null) return wrong;
            // Levels and owned marks are checked for each aircraft with a CharacterInfo up to the
            // first failure, but being unlocked matters only for the one flown.
            if (i == chosen && !info.IsUnlocked) return $"the {info.characterName} is flown without having been bought";
        }
        return null;
    }

    /// <summary>
    /// The keys are built from the aircraft's name plus a suffix, and a missing one passes.
    /// </summary>
    private static string? Check(ISettingsStore store, CharacterInfo info)
    {
        if (store.TryGetInt(info.characterName + "_TSL", out int level) && (level < 1 || level > info.maxTurningSpeedLevel))
            return $"the {info.characterName}'s turning is at level {level}, the levels go from 1 to {info.maxTurningSpeedLevel}";
        if (store.TryGetInt(info.characterName + "_IU", out int owned) && owned is not (0 or 1))
            return $"the {info.characterName} is marked owned in a way the game never writes";
        return null;
    }
}
