using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;

namespace Contrail.Game.Scene;

/// <summary>
/// One program run of the game on a world whose clock is set frame by frame by its host, so that a run
/// recorded in the window plays again the same, headless or not.
/// </summary>
public sealed class GameSession
{
    private GameSession(World world, GameApp game, ManualClock clock, int seed)
    {
        World = world;
        Game = game;
        Clock = clock;
        Seed = seed;
    }

    public World World { get; }
    public GameApp Game { get; }
    public ManualClock Clock { get; }
    public int Seed { get; }

    /// <summary>A session on the services given; an error caught inside a frame goes to the app's log whole, with
    /// its stack and inner errors, and to <paramref name="onError"/> when given (tests stop there). With
    /// <paramref name="carried"/> (a run's start, see <see cref="Replays.RunStart"/>) it starts where that run did.</summary>
    /// <exception cref="Replays.ReplayFileException">The carried state is one the game cannot be in.</exception>
    public static GameSession Start(ISettingsStore store, IAudioBackend audio, IAppServices app, int seed,
        DateTime startUtc, TimeSpan utcOffset, GameOptions options, string? scene, Action<string, Exception>? onError = null,
        byte[]? carried = null)
    {
        var clock = new ManualClock(startUtc, utcOffset);
        var world = new World(new WorldServices { Clock = clock, Store = store, Audio = audio, App = app, Seed = seed });
        world.Error += (where, e) => app.Log($"{where}: {e}");
        if (onError is not null) world.Error += onError;
        var game = GameApp.Install(world, options);
        if (carried is null)
        {
            game.Start(scene);
        }
        else
        {
            game.Resume(carried, scene);
            // The real clock as the run's start had counted it, so the frames' real times add up the same.
            clock.RestoreRealSeconds(world.Time.RealTime);
        }
        return new GameSession(world, game, clock, seed);
    }

    /// <summary>
    /// Runs a window's frame as <see cref="FrameSteps"/> steps: the first takes the frame's input as the host put
    /// it, the later ones the keys and pointer as they are held, without new presses. Each step is handed to
    /// <paramref name="stepped"/> as a recording keeps it; only the last one is drawn.
    /// </summary>
    public void RunHostFrame(float realDelta, DateTime utcNow, int screenWidth, int screenHeight, Action? draw, Action<Replays.ReplayFrame> stepped)
    {
        var (count, game, real) = FrameSteps.For(realDelta, World.Time.MaximumDelta);
        var input = World.Input;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) input.Apply(input.Snapshot().HeldOnly());
            RunFrame(game, real, utcNow, i == count - 1 ? draw : null);
            stepped(new Replays.ReplayFrame(game, real, utcNow.Ticks, screenWidth, screenHeight, input.Snapshot()));
        }
    }

    /// <summary>Runs one frame: the clock moves by the frame's real time and shows the wall time given, then the world runs.</summary>
    public void RunFrame(float delta, float realDelta, DateTime utcNow, Action? draw)
    {
        Clock.Advance(Math.Max(0f, realDelta));
        Clock.SetUtcNow(utcNow);
        World.RunFrame(delta, realDelta, draw);
    }
}
