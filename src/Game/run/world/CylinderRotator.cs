using System.Numerics;
using Brakmoor.Core;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Run;

/// <summary>
/// Turns the ground drum under the standing hero about its own axis, easing into and out of its speed.
/// It starts with every node and stops at every node's end; the spawner stops it when an event arrives.
/// </summary>
public sealed class CylinderRotator : Component
{
    public float rotationSpeed = 10f;
    public bool rotateOnStart;
    public float easeTime = 1.6f;

    /// <summary>The drum lies on its side: only the X angle turns.</summary>
    public Vector3 baseRotation = new(0f, 0f, 90f);

    public bool isRotating;
    public bool isTransitioning;
    public float currentXRotation;
    public float currentSpeedMultiplier = 1f;
    public float targetSpeedMultiplier = 1f;
    public float transitionTimer;

    private bool requested;

    /// <summary>Degrees per second at full speed.</summary>
    public float RotationSpeed
    {
        get => rotationSpeed;
        set => rotationSpeed = value;
    }

    /// <summary>Degrees per second now.</summary>
    public float CurrentSpeed => rotationSpeed * currentSpeedMultiplier;

    /// <summary>The drum's turned angle about its axis, in degrees; it falls as the world moves towards the hero.</summary>
    public float Angle => currentXRotation;

    // Bound when the scene is built, so a level started before the first frame still turns the world.
    protected override void Awake()
    {
        currentXRotation = Transform.LocalEulerAngles.X;
        SublevelController.SublevelStarted += StartRotation;
        UndoOnDestroy(() => SublevelController.SublevelStarted -= StartRotation);
        SublevelController.SublevelCompleted += StopRotation;
        UndoOnDestroy(() => SublevelController.SublevelCompleted -= StopRotation);
    }

    protected override void Start()
    {
        Apply();
        if (requested) return;
        isRotating = rotateOnStart;
        currentSpeedMultiplier = targetSpeedMultiplier = isRotating ? 1f : 0f;
    }

    public void StartRotation()
    {
        requested = true;
        isRotating = true;
        isTransitioning = true;
        targetSpeedMultiplier = 1f;
        transitionTimer = 0f;
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.PlayStepSound();
    }

    public void StopRotation()
    {
        requested = true;
        targetSpeedMultiplier = 0f;
        transitionTimer = 0f;
        isRotating = false;
        isTransitioning = true;
        var sounds = SoundsManager.instance;
        if (sounds) sounds!.StopStepSound();
    }

    public bool IsAtFullSpeed() => isRotating && !isTransitioning && currentSpeedMultiplier >= 0.99f;

    public bool IsSpeedAboveThreshold(float threshold) => CurrentSpeed >= threshold;

    public void SetBaseRotation(Vector3 rotation)
    {
        baseRotation = rotation;
        Apply();
    }

    /// <summary>1 − (1 − t)³.</summary>
    public static float EaseOutCubic(float t)
    {
        float u = 1f - t;
        return 1f - u * u * u;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (isTransitioning)
        {
            transitionTimer += dt;
            float t = easeTime > 0f ? Math.Clamp(transitionTimer / easeTime, 0f, 1f) : 1f;
            // Each frame blends from the value already moved, so the speed nears its target well before the ease time.
            float k = Math.Clamp(EaseOutCubic(t), 0f, 1f);
            currentSpeedMultiplier += (targetSpeedMultiplier - currentSpeedMultiplier) * k;
            if (t >= 1f)
            {
                isTransitioning = false;
                currentSpeedMultiplier = targetSpeedMultiplier;
            }
        }
        if (currentSpeedMultiplier > 0.001f)
        {
            currentXRotation -= currentSpeedMultiplier * rotationSpeed * dt;
            Apply();
        }
    }

    private void Apply() => Transform.LocalEulerAngles = new Vector3(currentXRotation, baseRotation.Y, baseRotation.Z);
}
