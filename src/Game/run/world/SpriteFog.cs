using System.Numerics;
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Run;

/// <summary>
/// Fades a sprite towards a fog colour with its distance from the camera, from none at
/// <see cref="fogStart"/> to all at <see cref="fogEnd"/>. The fog is the renderer's own, mixed into
/// its one quad, so the sprite's tint stays free for the weather.
/// </summary>
public sealed class SpriteFog : Component
{
    public Color fogColor = new(0.5f, 0.5f, 0.5f);
    public float fogStart = 5f;
    public float fogEnd = 20f;
    public Camera? targetCamera;
    public SpriteRenderer? spriteRenderer;
    public Color originalColor = Color.White;

    protected override void Start()
    {
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        targetCamera ??= Camera.Main;
        if (spriteRenderer) originalColor = spriteRenderer!.Color;
    }

    protected override void Update()
    {
        if (!spriteRenderer || !targetCamera) return;
        float d = Vector3.Distance(Transform.Position, targetCamera!.Transform.Position);
        spriteRenderer!.FogOverride = FogShare(d, fogStart, fogEnd);
        spriteRenderer.FogOverrideColor = fogColor;
    }

    /// <summary>How much of the fog covers a sprite this far away: 0 to 1 between the bounds (0 when they meet).</summary>
    public static float FogShare(float distance, float start, float end) =>
        end == start ? 0f : Math.Clamp((distance - start) / (end - start), 0f, 1f);
}
