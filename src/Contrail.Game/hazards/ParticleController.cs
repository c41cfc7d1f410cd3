using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.Routines;

namespace Contrail.Game.Hazards;

/// <summary>An explosion effect that plays once and then deactivates itself, back into its pool.</summary>
public sealed class ParticleController : Component
{
    public ParticleSystem? parSys;

    public void StartExposion()
    {
        parSys ??= GetComponent<ParticleSystem>();
        StartCoroutine(Exploring());
    }

    private IEnumerator<object?> Exploring()
    {
        parSys?.Play();
        yield return new WaitForSeconds(parSys?.StartLifetimeMultiplier ?? 0f);
        GameObject.SetActive(false);
    }
}
