using Contrail.Engine.Core;
using Contrail.Engine.Rendering;

namespace Contrail.Game.Hazards;

/// <summary>An explosion effect that plays once and then deactivates itself, back into its pool.</summary>
public sealed class ParticleController : Component
{
    public ParticleSystem? parSys;

    // The explosion's wait is a timer stepped each frame rather than a routine: explosions come several times
    // a second, and a routine costs garbage each time.
    [NonSerialized] private double _endsAt = double.NaN;
    [NonSerialized] private int _startFrame;

    public void StartExposion()
    {
        if (!GameObject.ActiveInHierarchy) return;
        parSys ??= GetComponent<ParticleSystem>();
        Exploring();
    }

    /// <summary>Plays the effect from its start and sets the moment its particles have lived.</summary>
    private void Exploring()
    {
        parSys?.Play();
        _endsAt = Time.Time + (parSys?.StartLifetimeMultiplier ?? 0f);
        _startFrame = Time.FrameCount;
    }

    protected override void OnDisable() => _endsAt = double.NaN;

    protected override void Update()
    {
        // Never in the frame it started, and not before its particles have lived, as a timed wait would.
        if (double.IsNaN(_endsAt) || Time.FrameCount <= _startFrame || Time.Time + 1e-9 < _endsAt) return;
        _endsAt = double.NaN;
        GameObject.SetActive(false);
    }
}
