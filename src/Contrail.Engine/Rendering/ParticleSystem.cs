/*
 * Simulates particles on the CPU in a packed array whose first _alive entries are the live ones.
 * Play resets the clock and emits the burst; Update then adds the rate's share while playing, ages
 * and moves the live particles and drops the expired ones. Stop ends emission but leaves particles
 * to live out their time unless told to clear, so they can outlast the playing state. Emit takes
 * its randomness from the world's EffectsRandom, and a backend reads the result through Particles.
 */
using System.Numerics;
using Contrail.Engine.Mathematics;

namespace Contrail.Engine.Rendering;

/// <summary>
/// A simple CPU particle effect: a burst at play (and an optional rate while playing), particles flying out
/// and fading over their lifetime. A renderer draws the live particles.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    [NonSerialized] private Particle[] _particles = new Particle[64];
    [NonSerialized] private int _alive;
    [NonSerialized] private bool _playing;
    [NonSerialized] private float _elapsed;
    /// <summary>
    /// Part of a particle owed by the rate, carried between frames: at 10 per second with 0.04 s
    /// frames it reaches 0.4, 0.8, then 1.2, when one is emitted and 0.2 stays.
    /// </summary>
    [NonSerialized] private float _emitDebt;

    /// <summary>Seconds each particle lives (the main start lifetime).</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>The main start-lifetime multiplier; for a constant lifetime, the lifetime itself.</summary>
    public float StartLifetimeMultiplier
    {
        get => StartLifetime;
        set => StartLifetime = value;
    }

    /// <summary>Seconds the effect emits for.</summary>
    public float Duration { get; set; } = 0.2f;

    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; }
    public int BurstCount { get; set; } = 24;
    public float RatePerSecond { get; set; }
    public float MinSpeed { get; set; } = 2f;
    public float MaxSpeed { get; set; } = 6f;
    public float StartSize { get; set; } = 0.35f;
    public float EndSize { get; set; } = 0.05f;
    public float Drag { get; set; } = 2.5f;
    public float SpawnRadius { get; set; } = 0.1f;
    public Color StartColor { get; set; } = Color.FromHex(0xFFD24A);
    public Color EndColor { get; set; } = Color.FromHex(0xE2401C).WithAlpha(0f);

    /// <summary>Direction and spread in degrees; 360 sends particles every way.</summary>
    public float SpreadDegrees { get; set; } = 360f;

    public bool IsPlaying => _playing;

    public int AliveCount => _alive;

    /// <summary>
    /// A view of the array itself, not a copy: Update reorders entries and Emit may move to a
    /// larger array, so take it afresh for each draw.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _alive);

    /// <summary>Playing, or with particles still alive.</summary>
    public bool IsAlive() => _playing || _alive > 0;

    public void Play()
    {
        _playing = true;
        _elapsed = 0f;
        _emitDebt = 0f;
        Emit(BurstCount);
    }

    public void Stop(bool clear = false)
    {
        _playing = false;
        if (clear) _alive = 0;
    }

    public void Clear() => _alive = 0;

    protected internal override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisable()
    {
        _playing = false;
        _alive = 0;
    }

    protected internal override void Update()
    {
        float dt = World.Time.DeltaTime;
        if (_playing)
        {
            _elapsed += dt;
            if (RatePerSecond > 0f)
            {
                _emitDebt += RatePerSecond * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                if (n > 0) Emit(n);
            }
            if (_elapsed >= Duration)
            {
                // The overshoot carries into the next loop, so loops do not drift with frame
                // length. The burst belongs to Play and is not repeated here.
                if (Looping) _elapsed -= Duration;
                else _playing = false;
            }
        }
        // Held at zero so that a long frame stops a particle instead of reversing it: drag 2.5
        // with a dt of 0.5 would otherwise give -0.25.
        float damp = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // The last live particle fills the gap and i steps back so that it is updated this
                // frame too; order is not kept.
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Position += p.Velocity * dt;
            p.Velocity *= damp;
            p.Rotation += p.Spin * dt;
        }
    }

    private void Emit(int count)
    {
        var origin = Transform.Position;
        // The added 90 degrees makes an unrotated object emit around +y.
        float heading = Transform.RotationZ + 90f;
        var rnd = World.EffectsRandom;
        for (int i = 0; i < count; i++)
        {
            if (_alive == _particles.Length) Array.Resize(ref _particles, _particles.Length * 2);
            float angle = (heading + rnd.Range(-SpreadDegrees * 0.5f, SpreadDegrees * 0.5f)) * (MathF.PI / 180f);
            var dir = new Vector3(DeterministicMath.Cos(angle), DeterministicMath.Sin(angle), 0f);
            float speed = rnd.Range(MinSpeed, MaxSpeed);
            _particles[_alive++] = new Particle
            {
                Position = origin + dir * (SpawnRadius * rnd.Value()),
                Velocity = dir * speed,
                Age = 0f,
                Lifetime = StartLifetime * rnd.Range(0.6f, 1f),
                Size = StartSize * rnd.Range(0.7f, 1.2f),
                Spin = rnd.Range(-180f, 180f),
                Rotation = rnd.Range(0f, 360f),
            };
        }
    }

    /// <summary>How far through its life a particle is, 0 to 1.</summary>
    public static float LifeFraction(in Particle p) => p.Lifetime <= 0 ? 1f : p.Age / p.Lifetime;
}
