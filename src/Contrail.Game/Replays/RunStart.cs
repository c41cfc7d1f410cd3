using System.Numerics;
using System.Text;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Game.Ads;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Progression;
using Contrail.Game.Run;

namespace Contrail.Game.Replays;

/// <summary>
/// What a run that begins after others in its program starts from, beyond the saved data: the world's clocks,
/// random draws and input (<see cref="WorldResumePoint"/>), the counts kept in static members, and the state of
/// every service and ad network that survives the scene load. Taken between the old scene and the new one, and
/// given to a new program before it builds its scene, it makes that program fly the run exactly as it was flown.
/// </summary>
public static class RunStart
{
    /// <summary>Longer than any the game writes (a few hundred bytes): a file claiming more is damaged.</summary>
    public const int LargestCarried = 16 * 1024;

    /// <summary>The carried state as the world stands now, or null with the reason when some of it cannot be carried.</summary>
    internal static byte[]? Capture(World world, AdSdks ads, out string? whyNot)
    {
        int carriedRoutines = 0;
        try
        {
            foreach (var part in Parts(world, ads)) carriedRoutines += part.CarriedRoutines;
        }
        catch (InvalidOperationException e)
        {
            whyNot = e.Message;
            return null;
        }
        whyNot = world.WhyNotResumable(carriedRoutines);
        if (whyNot is not null) return null;
        var bytes = new MemoryStream(512);
        using var w = new BinaryWriter(bytes, Encoding.UTF8, leaveOpen: true);
        WritePoint(w, world.ResumePoint());
        GameStatics.WriteCarried(w);
        try
        {
            foreach (var part in Parts(world, ads)) part.WriteCarried(w);
        }
        catch (InvalidOperationException e)
        {
            whyNot = e.Message;
            return null;
        }
        w.Flush();
        return bytes.ToArray();
    }

    /// <summary>The first half, on a new program before its scene is built: the world and the static counts.</summary>
    /// <exception cref="ReplayFileException">The bytes hold a state the game cannot be in.</exception>
    internal static CarriedReader RestoreWorld(World world, byte[] carried)
    {
        if (carried.Length > LargestCarried) throw new ReplayFileException("has a starting state larger than any the game writes");
        var r = new CarriedReader(carried);
        var point = ReadPoint(r);
        try
        {
            world.Resume(point);
        }
        catch (ArgumentException)
        {
            throw CarriedReader.Impossible("the world's clock, random draws or object count");
        }
        GameStatics.ReadCarried(r);
        return r;
    }

    /// <summary>The second half, once the scene is built: every service and ad network takes back its state.</summary>
    internal static void RestoreParts(World world, AdSdks ads, CarriedReader r)
    {
        foreach (var part in Parts(world, ads)) part.ReadCarried(r);
        if (!r.AtEnd) throw new ReplayFileException("has a starting state with more in it than the game writes");
    }

    private static IEnumerable<ICarriedPart> Parts(World world, AdSdks ads)
    {
        yield return CoinManager.Instance ?? throw Missing("coin wallet");
        yield return ScoreManager.Instance ?? throw Missing("score keeper");
        yield return AdManager.Instance ?? throw Missing("ad manager");
        yield return AdmobController.Instance ?? throw Missing("AdMob controller");
        yield return KorvaAdController.Instance ?? throw Missing("Korva controller");
        yield return world.FindObjectOfType<AdOverlay>() ?? throw Missing("ad overlay");
    }

    private static InvalidOperationException Missing(string what) => new($"the game has no {what}");

    private static void WritePoint(BinaryWriter w, in WorldResumePoint p)
    {
        w.Write(p.Time);
        w.Write(p.RealTime);
        w.Write(p.FrameCount);
        w.Write(p.FixedAccumulator);
        w.Write(p.DeltaTime);
        w.Write(p.RealDeltaTime);
        w.Write(p.Paused);
        Write(w, p.Random);
        Write(w, p.EffectsRandom);
        w.Write(p.LastObjectId);
        ReplayFormat.WriteInput(w, p.Input);
        w.Write(p.FocusVisible);
        w.Write(p.ConfirmHeld);
        w.Write(p.FocusDropped);
        w.Write(p.Pressing);
        w.Write(p.PressBeganOverUi);
        w.Write(p.PointerLast.X);
        w.Write(p.PointerLast.Y);
    }

    private static void Write(BinaryWriter w, (uint, uint, uint, uint) state)
    {
        w.Write(state.Item1);
        w.Write(state.Item2);
        w.Write(state.Item3);
        w.Write(state.Item4);
    }

    private static WorldResumePoint ReadPoint(CarriedReader r)
    {
        const double Year = 366 * 86400.0;
        const float Far = 1e6f;
        return new WorldResumePoint
        {
            Time = r.Double(0, 1000 * Year, "the game clock"),
            RealTime = r.Double(0, 1000 * Year, "the real clock"),
            FrameCount = r.Int(0, int.MaxValue, "the frame count"),
            FixedAccumulator = r.Double(0, 1, "the physics clock"),
            DeltaTime = r.Float(0, 60, "the frame length"),
            RealDeltaTime = r.Float(0, 60, "the frame length"),
            Paused = r.Bool("the world's pause"),
            Random = RandomState(r, "the random draws"),
            EffectsRandom = RandomState(r, "the effects' random draws"),
            LastObjectId = r.Int(0, int.MaxValue - 1_000_000, "the object count"),
            Input = new InputSnapshot(
                new Vector2(r.Float(-Far, Far, "the pointer"), r.Float(-Far, Far, "the pointer")),
                r.Bool("the pointer's press"),
                r.Int(int.MinValue, int.MaxValue, "the keys held"),
                new Vector2(r.Float(-Far, Far, "the stick"), r.Float(-Far, Far, "the stick"))),
            FocusVisible = r.Bool("the focus ring"),
            ConfirmHeld = r.Bool("the confirm key"),
            FocusDropped = r.Bool("the focus"),
            Pressing = r.Bool("the pointer's press"),
            PressBeganOverUi = r.Bool("the pointer's press"),
            PointerLast = new Vector2(r.Float(-Far, Far, "the pointer"), r.Float(-Far, Far, "the pointer")),
        };
    }

    private static (uint, uint, uint, uint) RandomState(CarriedReader r, string what)
    {
        var state = (r.UInt(), r.UInt(), r.UInt(), r.UInt());
        return (state.Item1 | state.Item2 | state.Item3 | state.Item4) != 0 ? state : throw CarriedReader.Impossible(what);
    }
}
