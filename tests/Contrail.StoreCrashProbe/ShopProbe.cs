using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.Hosting;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;
using Contrail.Game.Progression;
using Contrail.Game.Scene;
using Contrail.Game.UI;

namespace Contrail.StoreCrashProbe;

/// <summary>
/// The game on its start screen, buying aircraft and taking daily gifts through its own code, frame after
/// frame, until killed. What it saves follows one rule the tests check: the coins on disk are the first
/// coins, less the price of each aircraft owned, plus a gift's coins for each gift taken (rules in
/// <see cref="CrashProbeContent"/>).
/// </summary>
internal static class ShopProbe
{
    public static int Run(FileSettingsStore store, string folder)
    {
        var clock = new ManualClock(CrashProbeContent.ShopStart);
        using var audio = new SilentAudioBackend();
        var world = new World(new WorldServices { Clock = clock, Store = store, Audio = audio, App = new HeadlessAppServices(folder, TextWriter.Null), Seed = 1 });
        var game = GameApp.Install(world, new GameOptions());
        game.Start();
        var host = new HeadlessHost(world, clock);
        host.Step();
        var daily = DailyRewardManager.Instance!;
        daily.rewardHours = 0;
        daily.minRewardValue = CrashProbeContent.ShopGift;
        daily.maxRewardValue = CrashProbeContent.ShopGift;
        var aircraft = CharacterManager.Instance!.characters.Select(c => c.GetComponent<CharacterInfo>()!).Where(c => c.characterPrice > 0).ToArray();
        foreach (var info in aircraft) info.characterPrice = CrashProbeContent.ShopPrice;
        Console.WriteLine("ready " + string.Join(',', aircraft.Select(a => a.characterName)));

        // The clock reads the start + frame / 60 s when the frame's buttons are pressed, so a stored gift time names its frame.
        for (int frame = 1; ; frame++)
        {
            if (frame % CrashProbeContent.ShopGiftEvery == 0) UIManager.Instance!.DailyRewardBtn();
            if (frame % CrashProbeContent.ShopGiftEvery == CrashProbeContent.ShopPurchaseAt) aircraft.FirstOrDefault(a => !a.IsUnlocked)?.Unlock();
            host.Step();
            // About a frame a millisecond, so that the kills spread over the purchases, not only the gifts after them.
            Thread.Sleep(1);
        }
    }
}
