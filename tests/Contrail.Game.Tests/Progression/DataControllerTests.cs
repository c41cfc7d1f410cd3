/*
 * Pins the arithmetic that turns a stored upgrade level into seconds, and the limits on raising
 * that level. Each test works on its own in-memory store and calls the static DataController
 * directly, so no game scene is needed.
 */
using Contrail.Engine.Storage;
using Contrail.Game.Progression;

namespace Contrail.Game.Tests.Progression;

public class DataControllerTests
{
    private static MemorySettingsStore Fresh() => new();

    [Fact]
    public void A_fresh_track_reads_and_writes_level_one_on_every_key_and_gives_nine_point_one_seven_seconds()
    {
        var store = Fresh();
        Assert.Equal(1, DataController.Get_ST_Level(store));
        Assert.Equal(5f + 25f / 6f, DataController.GetBoostTime(store), 4);
        Assert.Equal(5f + 25f / 6f, DataController.GetMagnetTime(store), 4);
        Assert.Equal(5f + 25f / 6f, DataController.GetCoinDoublerTime(store), 4);
        // The reads above must themselves have written the default: one came through the level
        // getter, the other three through the duration getters.
        foreach (var key in new[] { DataController.ST_Level_PPK, DataController.BT_Level_PPK, DataController.MT_Level_PPK, DataController.CDT_Level_PPK })
        {
            Assert.True(store.TryGetInt(key, out int level));
            Assert.Equal(1, level);
        }
    }

    [Theory]
    [InlineData(-4, 5f)]
    [InlineData(0, 5f)]
    [InlineData(1, 9.1667f)]
    [InlineData(2, 13.3333f)]
    [InlineData(3, 17.5f)]
    [InlineData(4, 21.6667f)]
    [InlineData(5, 25.8333f)]
    [InlineData(6, 30f)]
    [InlineData(8, 38.3333f)]
    public void Each_level_adds_a_sixth_of_the_range(int level, float seconds)
    {
        // Seconds are 5 + 25 * level / 6, so level 3 gives 17.5. Levels below zero count as zero,
        // but those above six are not cut: 8 gives 38.3333.
        var store = Fresh();
        store.SetInt(DataController.ST_Level_PPK, level);
        Assert.Equal(seconds, DataController.GetShieldTime(store), 3);
    }

    [Fact]
    public void A_hostile_stored_level_gives_a_finite_time_at_once()
    {
        var store = Fresh();
        // Adding the step once per level would loop two billion times here, and integer arithmetic
        // could wrap.
        store.SetInt(DataController.MT_Level_PPK, int.MaxValue);
        float time = DataController.GetMagnetTime(store);
        Assert.True(float.IsFinite(time) && time > 30f);
    }

    [Theory]
    [InlineData(1, 1, 2)]
    [InlineData(6, 1, 6)]
    [InlineData(4, -3, 4)]
    [InlineData(8, 1, 6)]
    [InlineData(2, int.MaxValue, 6)]
    [InlineData(3, int.MinValue, 3)]
    public void An_increase_is_clamped_between_the_current_level_and_six(int stored, int amount, int expected)
    {
        var store = Fresh();
        store.SetInt(DataController.CDT_Level_PPK, stored);
        // A stored 8 comes down to 6, and a negative amount leaves 4 at 4. For 2 plus int.MaxValue
        // a plain int sum would turn negative, so the limit has to hold before any wrap.
        DataController.Increase_CDT_Level(store, amount);
        Assert.True(store.TryGetInt(DataController.CDT_Level_PPK, out int level));
        Assert.Equal(expected, level);
    }
}
