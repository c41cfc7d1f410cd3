using Contrail.Engine.Audio;
using Contrail.Engine.Services;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Scene;

namespace Contrail.Game.Replays;

/// <summary>Feeds a recorded run's frames to a fresh session, one per host frame.</summary>
public sealed class ReplayPlayback
{
    private readonly ReplayFile _file;
    private int _next;

    public ReplayPlayback(ReplayFile file, GameSession session)
    {
        _file = file;
        Session = session;
    }

    public GameSession Session { get; }
    public ReplayFile File => _file;
    public int FramesPlayed => _next;
    public bool Done => _next >= _file.Frames.Length;

    /// <summary>The window size the next frame was recorded at.</summary>
    public (int Width, int Height) NextScreen => Done ? (0, 0) : (_file.Frames[_next].ScreenWidth, _file.Frames[_next].ScreenHeight);

    public void Step(Action? draw)
    {
        var frame = _file.Frames[_next++];
        var world = Session.World;
        world.Drawing.ScreenWidth = frame.ScreenWidth;
        world.Drawing.ScreenHeight = frame.ScreenHeight;
        world.Input.Apply(frame.Input);
        Session.RunFrame(frame.Delta, frame.RealDelta, new DateTime(frame.UtcTicks, DateTimeKind.Utc), draw);
    }

    /// <summary>A session set up as the recorded one was, on the replay's own saved data; the ads answer as the caller says.</summary>
    public static GameSession StartSession(ReplayFile file, ReplayStore saved, IAudioBackend audio, IAppServices app, AdNetworkSettings? ads)
    {
        var h = file.Header;
        var options = new GameOptions { Autopilot = h.Autopilot, Ghost = h.Ghost, StartAtOnce = h.StartAtOnce, Ads = ads };
        return Prepare(file, GameSession.Start(saved.Store, audio, app, h.Seed, h.StartUtc, h.UtcOffset, options, h.Scene, carried: h.Carried));
    }

    /// <summary>A session for a file of the first format plays its scene loads as that format's recordings did.</summary>
    public static GameSession Prepare(ReplayFile file, GameSession session)
    {
        if (file.Header.Format < 2) session.World.FreshPhysicsOnLoad = false;
        return session;
    }

    /// <summary>
    /// The game's report the recorded outcome is compared with: a first-format file's session as it stands after
    /// the last frame; a later one's as it stood when the last frame's scene load began, if it made one, with
    /// its counts taken from the replay's start.
    /// </summary>
    public Scene.GameReport EndReport()
    {
        var game = Session.Game;
        return _file.Header.Format < 2 ? game.Report() : game.EndReport().Since(game.StartCounts);
    }

    /// <summary>"same" when the run ended as recorded, "differs" when not, "stopped" when not played to its end.</summary>
    public string Verdict()
    {
        if (!Done) return "stopped";
        var end = ReplayOutcome.Of(_next, EndReport(), _file.Outcome.Crashed);
        return end.SameEnd(_file.Outcome) ? "same" : "differs";
    }
}
