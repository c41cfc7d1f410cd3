/*
 * Starts a game session on a file store, leaves coins waiting in the reward display, and checks
 * that CrashHandling.Handle brings them into both the wallet in memory and the saved file. The
 * managers are reached through static instances, which is why the collection below turns parallel
 * running off.
 */
using Contrail.Desktop.Diagnostics;
using Contrail.Desktop.Hosting;
using Contrail.Engine.Audio;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Game.Progression;
using Contrail.Game.Scene;
using Contrail.Game.UI;

namespace Contrail.Desktop.Tests.Diagnostics;

[CollectionDefinition(nameof(CrashSettlingTests), DisableParallelization = true)]
public sealed class CrashSettlingCollection;

/// <summary>Runs the game in this process, whose services are process-wide: alone, after the parallel tests.</summary>
[Collection(nameof(CrashSettlingTests))]
public class CrashSettlingTests
{
    [Fact]
    public void Coins_promised_when_a_frame_fails_are_in_the_saved_wallet()
    {
        var dir = Directory.CreateTempSubdirectory("contrail-crash-tests").FullName;
        var store = new FileSettingsStore(dir);
        // Set before the session starts, so that the wallet begins at 100 and must end at 100 + 40
        // = 140.
        store.SetInt(CoinManager.PPK_COINS, 100);
        using var audio = new SilentAudioBackend();
        var session = GameSession.Start(store, audio, new HeadlessAppServices(dir, TextWriter.Null), 1,
            DateTime.UtcNow, TimeSpan.Zero, new GameOptions(), null, (_, _) => { });
        session.RunFrame(1 / 60f, 1 / 60f, DateTime.UtcNow, null);
        // A rewarded video's coins, still waiting for the reward display when the frame fails.
        UIManager.Instance!.StartReward(0.5f, 40);
        session.RunFrame(1 / 60f, 1 / 60f, DateTime.UtcNow, null);

        CrashHandling.Handle(new InvalidOperationException("injected fault"), dir, store, session.Game, 1, 2, null, null, DateTime.UtcNow);

        Assert.Equal(140, CoinManager.Instance!.Coins);
        // Read before the store is disposed, so the coins must already be on disk without the help
        // of an orderly close.
        using (var reread = new FileSettingsStore(dir)) Assert.Equal(140, reread.GetInt(CoinManager.PPK_COINS));
        store.Dispose();
    }
}
