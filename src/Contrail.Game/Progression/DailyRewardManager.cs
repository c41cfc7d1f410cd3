using System.Globalization;
using Contrail.Engine.Core;
using Contrail.Game.Services;

namespace Contrail.Game.Progression;

/// <summary>
/// The timed coin gift of the start screen: stores the moment from which the next gift may be taken, says
/// whether one is due and how long is left, and draws a gift's size. Every query reads the store and the
/// clock afresh; a service that survives scene loads.
/// </summary>
public sealed class DailyRewardManager : Component
{
    public const string NextRewardTimePPK = "VANTORGAMES_DAILY_REWARD_TIME";

    // Bits 63-62 say "local time" (10); bits 61-0 hold the moment's UTC ticks.
    private const ulong LocalKindBit = 0x8000_0000_0000_0000UL;
    private const ulong TicksMask = 0x3FFF_FFFF_FFFF_FFFFUL;

    public static DailyRewardManager? Instance { get; private set; }

    public int rewardHours = 6;
    public int rewardMinutes;
    public int rewardSeconds;
    public int minRewardValue = 50;
    public int maxRewardValue = 100;

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The next reward time minus the current local time.</summary>
    public TimeSpan TimeUntilNextReward
    {
        get
        {
            var next = ReadNextRewardTime();
            return next - World.Clock.Now;
        }
    }

    public bool CanRewardNow() => TimeUntilNextReward <= TimeSpan.Zero;

    /// <summary>A gift's coins: a whole number between the bounds, rounded down to a multiple of 5.</summary>
    public int GetRandomReward()
    {
        int lo = Math.Min(minRewardValue, maxRewardValue);
        int hi = Math.Max(minRewardValue, maxRewardValue);
        int drawn = hi == int.MaxValue ? World.Random.Range(lo, hi) : World.Random.Range(lo, hi + 1);
        return drawn / 5 * 5;
    }

    /// <summary>Starts a new waiting time from now and saves it at once.</summary>
    public void ResetNextRewardTime()
    {
        long seconds = rewardHours * 3600L + rewardMinutes * 60L + rewardSeconds;
        long ticks = World.Clock.Now.Ticks + Math.Clamp(seconds, -86_400L * 365 * 1000, 86_400L * 365 * 1000) * TimeSpan.TicksPerSecond;
        SaveNextRewardTime(new DateTime(Math.Clamp(ticks, 0L, DateTime.MaxValue.Ticks), DateTimeKind.Local));
    }

    /// <summary>The stored text of a local moment: its UTC ticks with the local-kind bit, in invariant digits.</summary>
    public static string Encode(DateTime utc) =>
        unchecked((long)((ulong)utc.Ticks | LocalKindBit)).ToString(CultureInfo.InvariantCulture);

    /// <summary>The UTC moment a stored text names; false for a text that is not such a number.</summary>
    public static bool TryDecode(string? text, out DateTime utc)
    {
        utc = default;
        if (string.IsNullOrEmpty(text)) return false;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long raw)) return false;
        ulong ticks = unchecked((ulong)raw) & TicksMask;
        if (ticks > (ulong)DateTime.MaxValue.Ticks) return false;
        utc = new DateTime((long)ticks, DateTimeKind.Utc);
        return true;
    }

    // An absent key, an empty text or one that is not a number means no waiting time has started: the gift is due.
    private DateTime ReadNextRewardTime()
    {
        var text = World.Store.GetString(NextRewardTimePPK, "");
        if (!TryDecode(text, out var utc)) return World.Clock.Now;
        return ToLocal(utc);
    }

    private void SaveNextRewardTime(DateTime local)
    {
        long ticks = Math.Clamp((local - UtcOffset()).Ticks, 0L, DateTime.MaxValue.Ticks);
        World.Store.SetString(NextRewardTimePPK, Encode(new DateTime(ticks, DateTimeKind.Utc)));
        World.Store.Save();
    }

    private DateTime ToLocal(DateTime utc)
    {
        long ticks = Math.Clamp((utc + UtcOffset()).Ticks, 0L, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Local);
    }

    /// <summary>The device's offset from UTC, to the minute so that two clock reads a tick apart agree.</summary>
    private TimeSpan UtcOffset()
    {
        var clock = World.Clock;
        long ticks = (clock.Now - clock.UtcNow).Ticks;
        return TimeSpan.FromMinutes(Math.Round((double)ticks / TimeSpan.TicksPerMinute));
    }

    internal static void ResetStatics() => Instance = null;
}
