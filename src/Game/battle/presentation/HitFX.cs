/*
 * Each spawn restarts the timer and the particles and picks one of two looks; Update then counts
 * frame time until the lifetime is spent, and Return switches the object off.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Particles;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>The spark shown where an opponent is struck, now and then a slap mark instead; gone after its lifetime.</summary>
public sealed class HitFX : Component, IPooledObject
{
    public float lifetime = 0.4f;
    public GameObject? normalFX;
    public GameObject? slapFX;
    public float slapChance = 0.1f;
    public ParticleSystem? cachedParticleSystem;
    public float elapsedTime;
    public bool isActive;

    protected override void Awake()
    {
        if (cachedParticleSystem == null) cachedParticleSystem = GetComponent<ParticleSystem>();
    }

    public void OnObjectSpawn()
    {
        // A reused object still holds the time of its last showing, which would end this one at
        // its first Update.
        elapsedTime = 0f;
        isActive = true;
        if (cachedParticleSystem != null) cachedParticleSystem.Play();
        // Without a slap object, normalFX and the rotation stay as they are.
        if (slapFX == null) return;
        // At 0.1, a draw of 0.05 gives the slap, a draw of 0.1 the normal spark.
        bool slap = GameRandom.LooksValue < slapChance;
        slapFX.SetActive(slap);
        if (normalFX != null) normalFX.SetActive(!slap);
        // The slap mark is always upright.
        if (slap) Transform.Rotation = System.Numerics.Quaternion.Identity;
    }

    protected override void Update()
    {
        if (!isActive) return;
        elapsedTime += Time.DeltaTime;
        if (elapsedTime >= lifetime) Return();
    }

    public void Return()
    {
        isActive = false;
        if (cachedParticleSystem != null) cachedParticleSystem.Stop();
        GameObject.SetActive(false);
    }
}
