using Contrail.Engine.Rendering;

namespace Contrail.Game.Content.Models;

/// <summary>
/// Every model of the game, each built once on first use. Models face +z (towards the camera) with their
/// nose, where they have one, along +y; pickups are about one unit across.
/// </summary>
public sealed class ModelLibrary
{
    private static readonly Lazy<ModelLibrary> shared = new(() => new ModelLibrary());

    private readonly Lazy<AircraftDesign[]> aircraft = new(() =>
    [
        SwiftAircraft.Create(), StingrayAircraft.Create(), GeminiAircraft.Create(),
        TalonAircraft.Create(), BumbleAircraft.Create(), NovaAircraft.Create(),
    ]);
    private readonly Lazy<MissileDesign[]> missiles = new(MissileModels.CreateAll);
    private readonly Lazy<Mesh> coin = new(ItemModels.Coin);
    private readonly Lazy<Mesh> mine = new(ItemModels.Mine);
    private readonly Lazy<Mesh> shieldToken = new(PowerUpTokenModels.Shield);
    private readonly Lazy<Mesh> boostToken = new(PowerUpTokenModels.Boost);
    private readonly Lazy<Mesh> magnetToken = new(PowerUpTokenModels.Magnet);
    private readonly Lazy<Mesh> coinDoublerToken = new(PowerUpTokenModels.CoinDoubler);
    private readonly Lazy<Mesh[]> clouds = new(CloudModels.CreateAll);
    private readonly Lazy<Mesh> shieldBubble = new(PowerUpEffectModels.ShieldBubble);
    private readonly Lazy<Mesh> boostFlame = new(PowerUpEffectModels.BoostFlame);
    private readonly Lazy<Mesh> magnetAura = new(PowerUpEffectModels.MagnetAura);
    private readonly Lazy<Mesh> coinDoublerSparkle = new(PowerUpEffectModels.CoinDoublerSparkle);

    private ModelLibrary()
    {
    }

    public static ModelLibrary Shared => shared.Value;

    /// <summary>The aircraft in carousel order; the first one is free.</summary>
    public IReadOnlyList<AircraftDesign> Aircraft => aircraft.Value;

    /// <summary>The missile kinds, indexed by kind.</summary>
    public IReadOnlyList<MissileDesign> Missiles => missiles.Value;

    /// <summary>The missile of a kind, brought into the range of known kinds.</summary>
    public MissileDesign Missile(int kind) => missiles.Value[Math.Clamp(kind, 0, missiles.Value.Length - 1)];

    public Mesh Coin => coin.Value;
    public Mesh Mine => mine.Value;
    public Mesh ShieldToken => shieldToken.Value;
    public Mesh BoostToken => boostToken.Value;
    public Mesh MagnetToken => magnetToken.Value;
    public Mesh CoinDoublerToken => coinDoublerToken.Value;

    /// <summary>Cloud looks, about three units across, white with very light blue undersides.</summary>
    public IReadOnlyList<Mesh> Clouds => clouds.Value;

    /// <summary>Translucent bubble of radius about 1.25 around the aircraft.</summary>
    public Mesh ShieldBubble => shieldBubble.Value;

    /// <summary>Flame behind the aircraft, from y = -0.8 to -1.8.</summary>
    public Mesh BoostFlame => boostFlame.Value;

    /// <summary>Two flat rings (radius about 1.2 and 1.45) in the aircraft's plane.</summary>
    public Mesh MagnetAura => magnetAura.Value;

    /// <summary>Eight gold and green sparkles on a circle of radius 1.2; spin it for effect.</summary>
    public Mesh CoinDoublerSparkle => coinDoublerSparkle.Value;

    /// <summary>Every mesh, locked silhouettes included, e.g. to upload them all at start-up.</summary>
    public IReadOnlyList<Mesh> AllMeshes()
    {
        var all = new List<Mesh>();
        foreach (var a in Aircraft)
        {
            all.Add(a.Model);
            all.Add(a.LockedModel);
        }
        foreach (var m in Missiles) all.Add(m.Model);
        all.AddRange([Coin, Mine, ShieldToken, BoostToken, MagnetToken, CoinDoublerToken]);
        all.AddRange(Clouds);
        all.AddRange([ShieldBubble, BoostFlame, MagnetAura, CoinDoublerSparkle]);
        return all;
    }
}
