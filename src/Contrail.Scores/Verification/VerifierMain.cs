using Contrail.Engine.Audio;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Scene;

namespace Contrail.Scores.Verification;

/// <summary>
/// The verifier process: reads replays from its standard input and answers each with a verdict. The service runs
/// a few of these so that the game's code, which keeps its managers in static members, flies one run per process
/// at a time, and so that a replay that spins or crashes costs only its own process.
/// </summary>
public static class VerifierMain
{
    public static int Run()
    {
        var protocolIn = Console.OpenStandardInput();
        var protocolOut = Console.OpenStandardOutput();
        // Whatever the game prints goes to the log stream, never between the verdicts.
        Console.SetOut(Console.Error);
        Warm();
        // An empty message says the process is ready: the service times each replay from here on.
        VerifierProtocol.WriteReplay(protocolOut, []);
        var verifier = new ReplayVerifier(GameVersion.Text);
        while (true)
        {
            byte[]? replay = VerifierProtocol.ReadMessageAsync(protocolIn).GetAwaiter().GetResult();
            if (replay is null) return 0;
            VerifierProtocol.WriteVerdict(protocolOut, verifier.Verify(replay));
        }
    }

    /// <summary>
    /// Makes the game's models and sounds (the music included) and flies a few seconds of a session, so that
    /// neither they nor compiling the game's code count against the first replay's processor time.
    /// </summary>
    private static void Warm()
    {
        var content = GameContent.Shared;
        _ = content.Models.AllMeshes();
        foreach (var clip in content.Sounds.All) _ = clip.Samples;
        string folder = Path.Combine(Path.GetTempPath(), "contrail-verifier-warm-" + Guid.NewGuid().ToString("N"));
        using var audio = new SilentAudioBackend();
        var session = GameSession.Start(new MemorySettingsStore(), audio, new HeadlessAppServices(folder, TextWriter.Null), 1,
            new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc), TimeSpan.Zero, new GameOptions { StartAtOnce = true, Ads = AdNetworkSettings.For(AdFill.Fill) },
            null, (_, _) => { });
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < 600; i++)
        {
            now = now.AddTicks(TimeSpan.TicksPerSecond / 60);
            session.RunFrame(1f / 60f, 1f / 60f, now, null);
        }
    }
}
