using System.Collections;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>The dust cloud of a run-or-fight turning into a fight; goes back to the pool when its particles are done.</summary>
public sealed class CloudFX : Component, IPooledObject
{
    public ParticleSystem? cachedParticleSystem;
    public float duration;

    private WaitForSeconds? wait;
    private Routine? returning;

    protected override void Awake()
    {
        duration = cachedParticleSystem != null ? cachedParticleSystem.Duration + cachedParticleSystem.StartLifetimeMax : 3f;
        wait = new WaitForSeconds(duration);
    }

    public void OnObjectSpawn()
    {
        if (cachedParticleSystem != null) cachedParticleSystem.Play();
        // A copy handed out again starts its while again; the older return must not cut the new one short.
        StopRoutine(returning);
        returning = StartRoutine(ReturnLater());
    }

    private IEnumerator ReturnLater()
    {
        yield return wait ??= new WaitForSeconds(duration);
        returning = null;
        Return();
    }

    public void Return()
    {
        if (cachedParticleSystem != null) cachedParticleSystem.Stop();
        GameObject.SetActive(false);
    }
}
