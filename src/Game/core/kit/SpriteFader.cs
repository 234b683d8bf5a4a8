using System.Collections;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Core;

/// <summary>
/// Fades every sprite of a world object in or out over <see cref="fadeDuration"/> of game time.
/// Each sprite keeps its own colour and alpha as its full strength, so a half-transparent sprite
/// fades from half. Enabling the object again brings every sprite back to its own colour.
/// </summary>
public sealed class SpriteFader : Component
{
    public float fadeDuration = 0.5f;
    public bool deactivateAfterFade = true;
    public bool destroyAfterFade;

    /// <summary>Off: the sprites and their colours are taken at the first fade or alpha change, not on waking.</summary>
    public bool takeSpritesOnAwake = true;

    public readonly List<SpriteRenderer> spriteRenderers = new();
    public readonly List<Color> originalColors = new();

    private Routine? fade;
    private bool isInitialized;
    private bool isFadedOut;

    public bool IsFadedOut => isFadedOut;

    protected override void Awake()
    {
        if (takeSpritesOnAwake) Initialize();
    }

    protected override void OnEnable()
    {
        if (isInitialized) ResetAlpha();
    }

    // A fade stops with its object and its callback is dropped with it.
    protected override void OnDisable() => StopFade();

    /// <summary>Takes every sprite under the object, inactive ones too, with its colour now.</summary>
    private void Initialize()
    {
        if (isInitialized) return;
        isInitialized = true;
        // Straight into the kept list, each list sized once: a building of many sprites is set up while the road runs.
        GetComponentsInChildren(includeInactive: true, spriteRenderers);
        originalColors.EnsureCapacity(spriteRenderers.Count);
        foreach (var r in spriteRenderers) originalColors.Add(r.Color);
    }

    /// <summary>
    /// Sizes the kept lists for the sprites under the object now, taking none, and makes its fade: a fader set up
    /// while the scene is built then takes them and fades later, while the world runs, without allocating
    /// (unless sprites were added since).
    /// </summary>
    public void ReserveForSprites()
    {
        fading ??= new Fading(this);
        if (isInitialized) return;
        GetComponentsInChildren(includeInactive: true, spriteRenderers);
        originalColors.EnsureCapacity(spriteRenderers.Count);
        spriteRenderers.Clear();
    }

    /// <summary>Fades out and calls back; at once, with nothing changed, when already out or when the object is not active.</summary>
    public void FadeOut(Action? onComplete)
    {
        Initialize();
        if (isFadedOut)
        {
            onComplete?.Invoke();
            return;
        }
        StopFade();
        if (GameObject.ActiveInHierarchy) fade = StartRoutine(Run(fadingOut: true, onComplete));
        else onComplete?.Invoke();
    }

    public void FadeIn(Action? onComplete)
    {
        Initialize();
        StopFade();
        isFadedOut = false;
        if (GameObject.ActiveInHierarchy) fade = StartRoutine(Run(fadingOut: false, onComplete));
        else onComplete?.Invoke();
    }

    /// <summary>Fades out, then hides or destroys the object as set, then calls back.</summary>
    public void FadeOutAndHide(Action? onComplete) => FadeOut(() =>
    {
        if (deactivateAfterFade) GameObject.SetActive(false);
        if (destroyAfterFade) Destroy(GameObject);
        onComplete?.Invoke();
    });

    public void SetAlpha(float alpha)
    {
        Initialize();
        Apply(Mathf.Clamp01(alpha));
    }

    public void ResetAlpha()
    {
        Initialize();
        Apply(1f);
        isFadedOut = false;
    }

    private void StopFade()
    {
        StopRoutine(fade);
        fade = null;
    }

    private void Apply(float factor)
    {
        for (int i = 0; i < spriteRenderers.Count; i++)
        {
            var r = spriteRenderers[i];
            if (r == null) continue;
            var c = originalColors[i];
            r.Color = new Color(c.R, c.G, c.B, c.A * factor);
        }
    }

    // The fade, kept and started again at each fade, so that fading makes nothing. A copy makes its own at its first fade.
    private Fading? fading;

    private IEnumerator Run(bool fadingOut, Action? onComplete) =>
        (fading is not null && fading.Fader == this ? fading : fading = new Fading(this)).Of(fadingOut, onComplete);

    internal sealed class Fading(SpriteFader fader) : IEnumerator
    {
        public readonly SpriteFader Fader = fader;
        private bool fadingOut, begun, stepping;
        private Action? onComplete;
        private float elapsed;

        public Fading Of(bool outwards, Action? then)
        {
            fadingOut = outwards;
            onComplete = then;
            begun = false;
            return this;
        }

        public object? Current => null;

        // As a loop of frames: with sprites, each frame a step of the fade until its time is over, then its end;
        // then the fader is out (or in) and the callback runs.
        public bool MoveNext()
        {
            var f = Fader;
            if (!begun)
            {
                begun = true;
                stepping = f.spriteRenderers.Count > 0;
                elapsed = 0f;
            }
            if (stepping)
            {
                if (elapsed < f.fadeDuration)
                {
                    elapsed += Time.DeltaTime;
                    float t = f.fadeDuration > 0f ? Mathf.Clamp01(elapsed / f.fadeDuration) : 1f;
                    f.Apply(fadingOut ? 1f - t : t);
                    return true;
                }
                f.Apply(fadingOut ? 0f : 1f);
                stepping = false;
            }
            f.fade = null;
            if (fadingOut) f.isFadedOut = true;
            var then = onComplete;
            onComplete = null;
            then?.Invoke();
            return false;
        }

        public void Reset() => begun = false;
    }
}
