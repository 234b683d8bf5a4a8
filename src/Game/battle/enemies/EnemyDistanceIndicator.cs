/*
 * Start finds the player and remembers the sprite's colour, Update blends from that colour by
 * distance each frame, and OnDestroy puts it back.
 */
using Brakmoor.Platform;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Rendering;

namespace Brakmoor.Battle;

/// <summary>A developer's aid: tints an enemy's sprite toward a warning colour as the player comes within reach.</summary>
public sealed class EnemyDistanceIndicator : Component
{
    public Transform? playerTransform;
    public Color closeColor = new(1f, 0f, 0f, 1f);
    public float stopDistance = 2f;

    private SpriteRenderer? spriteRenderer;
    private Color originalColor;

    protected override void Start()
    {
        // A transform assigned beforehand wins; if neither source yields one, Update leaves the
        // sprite alone.
        if (playerTransform == null) playerTransform = GameObject.Find("Player")?.Transform;
        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer != null) originalColor = spriteRenderer.Color;
    }

    protected override void OnDestroy()
    {
        if (spriteRenderer != null) spriteRenderer.Color = originalColor;
    }

    protected override void Update()
    {
        if (spriteRenderer == null || playerTransform == null) return;
        float d = System.Numerics.Vector3.Distance(Transform.Position, playerTransform.Position);
        // With stopDistance 2, a distance of 0.5 blends 75% toward closeColor, and 2 blends
        // nothing. Requiring stopDistance above 0 avoids dividing by zero.
        spriteRenderer.Color = d <= stopDistance && stopDistance > 0f
            ? Color.Lerp(originalColor, closeColor, Mathf.Clamp01(1f - d / stopDistance))
            : originalColor;
    }
}
