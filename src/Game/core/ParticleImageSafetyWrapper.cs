using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.UI;

namespace Brakmoor.Core;

/// <summary>
/// Guards a UI particle effect: a burst of errors within one frame switches the effect off rather than
/// letting it fail (and log) every frame after. The first error of its life is told once as a warning.
/// </summary>
public sealed class ParticleImageSafetyWrapper : Component
{
    public const int MaxErrorsPerFrame = 3;

    public UIParticleImage? particleImage;
    public int consecutiveErrors;
    public bool hasLoggedWarning;

    // Made with the guard: its effect first wakes in play, with the panel it flies over.
    private Action<Exception>? onPaintFailed;

    public ParticleImageSafetyWrapper() => onPaintFailed = OnPaintFailed;

    protected override void Awake()
    {
        particleImage ??= GetComponent<UIParticleImage>();
        // The image lives on this object, so the subscription ends with both.
        if (particleImage is not null) particleImage.PaintFailed += onPaintFailed ??= OnPaintFailed;
    }

    protected override void Update() => consecutiveErrors = 0;

    /// <summary>Counts one error of the particle effect.</summary>
    public void HandleError(string errorType, Exception exception)
    {
        consecutiveErrors++;
        if (!hasLoggedWarning)
        {
            hasLoggedWarning = true;
            Log.Warning($"[ParticleImageSafetyWrapper] {errorType} error on {Name}: {exception.Message}");
        }
        if (consecutiveErrors < MaxErrorsPerFrame) return;
        Log.Error($"[ParticleImageSafetyWrapper] {Name} failed {consecutiveErrors} times in one frame; its particles are switched off.");
        if (particleImage is not null) particleImage.Enabled = false;
        Enabled = false;
    }

    private void OnPaintFailed(Exception e) => HandleError("Paint", e);
}
