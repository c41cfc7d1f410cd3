/*
 * Builds a headless world and its host around one manual clock, so stepping the host moves the
 * time the world reads.
 */
using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.Hosting;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;

namespace Contrail.Engine.Tests.Core;

/// <summary>Headless worlds for tests: memory store, recording audio, headless services in a temp folder.</summary>
internal static class TestWorlds
{
    public static HeadlessHost Create(int seed = 1)
    {
        var clock = new ManualClock();
        // A new GUID in the path keeps worlds from sharing a folder, even when tests run in
        // parallel.
        var folder = Path.Combine(Path.GetTempPath(), "contrail-tests", Guid.NewGuid().ToString("N"));
        var world = new World(new WorldServices
        {
            Clock = clock,
            Store = new MemorySettingsStore(),
            Audio = new RecordingAudioBackend(),
            App = new HeadlessAppServices(folder),
            Seed = seed,
        });
        return new HeadlessHost(world, clock);
    }
}
