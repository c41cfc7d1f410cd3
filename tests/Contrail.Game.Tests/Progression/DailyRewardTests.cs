/*
 * Checks how the daily gift's due time is stored, read back and compared with the clock, and which
 * gift sizes can come out. The encoding test calls the static pair alone; the others start a
 * GameHarness first, because they reach the manager through its static Instance. Time moves only
 * through the harness's clock, so a six-hour wait takes no real time.
 */
using System.Globalization;
using Contrail.Game.Progression;

namespace Contrail.Game.Tests.Progression;

public class DailyRewardTests
{
    private static readonly DateTime Example = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void The_stored_text_keeps_the_utc_ticks_with_the_local_kind_bit_in_invariant_digits()
    {
        // The current culture outlives the test on its thread, so the finally block puts it back
        // even when an assertion fails.
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Some locales write the minus sign as U+2212, which would not read back under another one.
            var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            // InvariantCulture itself is read-only; only the clone accepts a new sign.
            culture.NumberFormat.NegativeSign = "\u2212";
            CultureInfo.CurrentCulture = culture;
            Assert.Equal(638448912000000000L, Example.Ticks);
            // The top bit counts as -9223372036854775808; adding 638448912000000000 ticks gives
            // this number.
            Assert.Equal("-8584923124854775808", DailyRewardManager.Encode(Example));
            Assert.True(DailyRewardManager.TryDecode("-8584923124854775808", out var back));
            Assert.Equal(Example, back);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("99999999999999999999999")]
    [InlineData("-1")]
    public void A_stored_text_that_is_not_a_moment_means_the_gift_is_due(string stored)
    {
        var h = GameHarness.Start(before: s => s.SetString(DailyRewardManager.NextRewardTimePPK, stored));
        var daily = DailyRewardManager.Instance!;
        Assert.True(daily.CanRewardNow());
        Assert.True(daily.TimeUntilNextReward <= TimeSpan.Zero);
        h.Step();
    }

    [Fact]
    public void A_gift_is_due_at_first_then_waits_six_hours_and_is_due_again()
    {
        var h = GameHarness.Start();
        var daily = DailyRewardManager.Instance!;
        Assert.True(daily.CanRewardNow());
        // With a two-hour offset, storing local time by mistake would miss the expected text by
        // two hours.
        h.Host.Clock.UtcOffset = TimeSpan.FromHours(2);
        daily.ResetNextRewardTime();
        var utcNow = h.Host.Clock.UtcNow;
        // The moment is stored in UTC, whatever the device's offset.
        Assert.Equal(DailyRewardManager.Encode(utcNow.AddHours(6)), h.Store.GetString(DailyRewardManager.NextRewardTimePPK));
        h.Step();
        Assert.False(daily.CanRewardNow());
        var left = daily.TimeUntilNextReward;
        Assert.InRange(left, TimeSpan.FromHours(6) - TimeSpan.FromSeconds(1), TimeSpan.FromHours(6) - TimeSpan.FromTicks(1));
        // The earlier step used part of the six hours, so half a second short is still early and
        // the last half second passes the mark.
        h.Host.Clock.Advance(6 * 3600 - 0.5);
        Assert.False(daily.CanRewardNow());
        h.Host.Clock.Advance(0.5);
        Assert.True(daily.CanRewardNow());
    }

    [Fact]
    public void A_waiting_time_of_nothing_makes_the_gift_due_again_at_once()
    {
        GameHarness.Start();
        var daily = DailyRewardManager.Instance!;
        // The next moment equals the present one, so equality must count as due.
        daily.rewardHours = 0;
        daily.ResetNextRewardTime();
        Assert.True(daily.CanRewardNow());
    }

    [Theory]
    [InlineData(50, 100, new[] { 50, 55, 60, 65, 70, 75, 80, 85, 90, 95, 100 })]
    [InlineData(52, 58, new[] { 50, 55 })]
    public void Gifts_are_multiples_of_five_within_the_range(int min, int max, int[] possible)
    {
        GameHarness.Start();
        var daily = DailyRewardManager.Instance!;
        daily.minRewardValue = min;
        daily.maxRewardValue = max;
        var seen = new HashSet<int>();
        // Two thousand draws make missing one of at most eleven values practically impossible. For
        // 52 to 58 the gifts are 50 and 55, as if both ends were rounded down to a five.
        for (int i = 0; i < 2000; i++) seen.Add(daily.GetRandomReward());
        Assert.Equal(possible.OrderBy(x => x), seen.OrderBy(x => x));
    }
}
