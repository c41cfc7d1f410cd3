using Contrail.Engine.Rendering;

namespace Contrail.Game.Content.Models;

/// <summary>
/// Every model of the game, each built once on first use. Models face +z (towards the camera) with their
/// nose, where they have one, along +y; pickups are about one unit across.
/// </summary>
public sealed class ModelLibrary
{
    private static readonly Lazy<ModelLibrary> shared = new(() => new ModelLibrary());

    private readonly Lazy<AircraftDesign[]> _aircraft = new(() =>
    [
        SwiftAircraft.Create(), StingrayAircraft.Create(), GeminiAircraft.Create(),
        TalonAircraft.Create(), BumbleAircraft.Create(), NovaAircraft.Create(),
    ]);
    private readonly Lazy<MissileDesign[]> _missiles = new(MissileModels.CreateAll);
    private readonly Lazy<Mesh> _coin = new(ItemModels.Coin);
    private readonly Lazy<Mesh> _mine = new(ItemModels.Mine);
    private readonly Lazy<Mesh> _shieldToken = new(PowerUpTokenModels.Shield);
    private readonly Lazy<Mesh> _boostToken = new(PowerUpTokenModels.Boost);
    private readonly Lazy<Mesh> _magnetToken = new(PowerUpTokenModels.Magnet);
    private readonly Lazy<Mesh> _coinDoublerToken = new(PowerUpTokenModels.CoinDoubler);
    private readonly Lazy<Mesh[]> _clouds = new(CloudModels.CreateAll);
    private readonly Lazy<Mesh> _shieldBubble = new(PowerUpEffectModels.ShieldBubble);
    private readonly Lazy<Mesh> _boostFlame = new(PowerUpEffectModels.BoostFlame);
    private readonly Lazy<Mesh> _magnetAura = new(PowerUpEffectModels.MagnetAura);
    private readonly Lazy<Mesh> _coinDoublerSparkle = new(PowerUpEffectModels.CoinDoublerSparkle);

    private ModelLibrary()
    {
    }

    public static ModelLibrary Shared => shared.Value;

    /// <summary>The aircraft in carousel order; the first one is free.</summary>
    public IReadOnlyList<AircraftDesign> Aircraft => _aircraft.Value;

    /// <summary>The missile kinds, indexed by kind.</summary>
    public IReadOnlyList<MissileDesign> Missiles => _missiles.Value;

    /// <summary>The missile of a kind, brought into the range of known kinds.</summary>
    public MissileDesign Missile(int kind) => _missiles.Value[Math.Clamp(kind, 0, _missiles.Value.Length - 1)];

    public Mesh Coin => _coin.Value;
    public Mesh Mine => _mine.Value;
    public Mesh ShieldToken => _shieldToken.Value;
    public Mesh BoostToken => _boostToken.Value;
    public Mesh MagnetToken => _magnetToken.Value;
    public Mesh CoinDoublerToken => _coinDoublerToken.Value;

    /// <summary>Cloud looks, about three units across, white with very light blue undersides.</summary>
    public IReadOnlyList<Mesh> Clouds => _clouds.Value;

    /// <summary>Translucent bubble of radius about 1.25 around the aircraft.</summary>
    public Mesh ShieldBubble => _shieldBubble.Value;

    /// <summary>Flame behind the aircraft, from y = -0.8 to -1.8.</summary>
    public Mesh BoostFlame => _boostFlame.Value;

    /// <summary>Two flat rings (radius about 1.2 and 1.45) in the aircraft's plane.</summary>
    public Mesh MagnetAura => _magnetAura.Value;

    /// <summary>Eight gold and green sparkles on a circle of radius 1.2; spin it for effect.</summary>
    public Mesh CoinDoublerSparkle => _coinDoublerSparkle.Value;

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
