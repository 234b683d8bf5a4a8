/*
 * Scales and fades a set of sprites by the time since the object was last enabled, so a reused
 * copy starts afresh at each showing. Awake records each sprite's own colour and Apply multiplies
 * from that record, so the fade does not build up from frame to frame.
 */
using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Battle;

/// <summary>The look of a short effect: its sprites grow and fade over the effect's life from each showing.</summary>
public sealed class EffectSpriteFade : Component
{
    public SpriteRenderer[] sprites = [];
    public float duration = 0.4f;
    public float startScale = 0.6f, endScale = 1.4f;

    /// <summary>Units per second the effect drifts upwards (smoke rises).</summary>
    public float riseSpeed;

    private Color[] colors = [];
    private float age;

    protected override void Awake()
    {
        colors = new Color[sprites.Length];
        for (int i = 0; i < sprites.Length; i++) colors[i] = sprites[i] != null ? sprites[i].Color : Color.White;
    }

    protected override void OnEnable()
    {
        age = 0f;
        Apply();
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (riseSpeed != 0f) Transform.Position += new Vector3(0f, riseSpeed * Time.DeltaTime, 0f);
        Apply();
    }

    private void Apply()
    {
        // A duration of 0 or less counts as a finished life, which also avoids dividing by it.
        float t = duration > 0f ? Math.Clamp(age / duration, 0f, 1f) : 1f;
        float s = startScale + (endScale - startScale) * t;
        Transform.LocalScale = new Vector3(s, s, 1f);
        // Full strength for the first half, then linear to nothing: t = 0.75 gives 0.5.
        float fade = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        for (int i = 0; i < sprites.Length && i < colors.Length; i++)
        {
            var r = sprites[i];
            if (r == null) continue;
            var c = colors[i];
            r.Color = new Color(c.R, c.G, c.B, c.A * fade);
        }
    }
}
