using System.Numerics;
using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Animation;

/// <summary>
/// Our stand-in for a 2D skeletal runtime, on the same rigs and clips as the animator: named
/// animations on track 0, looping or once, mixes between pairs, a time scale, facing by the
/// skeleton's horizontal scale, and re-initialising to the setup pose.
/// </summary>
public sealed class SkeletonAnimation : Component, IFrameTicked
{
    private SkeletonData? data;
    private RigBinding? rig;
    private AnimationEventDispatcher? dispatcher;
    private float[] pose = [], fromPose = [], toPose = [];
    private TrackEntry? current, previous;
    private float mixElapsed;
    private bool firstStep;
    private int version;
    private Func<int>? versionSource;
    private float scaleX = 1f;
    private Vector3 setupScale = Vector3.One;
    private bool setupCaptured;

    public SkeletonData? Data
    {
        get => data;
        set
        {
            if (ReferenceEquals(data, value)) return;
            data = value;
            rig = null;
            current = previous = null;
        }
    }

    /// <summary>Multiplies the speed of every animation.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>1 faces the way the rig was drawn, −1 mirrors it.</summary>
    public float ScaleX
    {
        get => scaleX;
        set
        {
            scaleX = value;
            CaptureSetup();
            var s = Transform.LocalScale;
            Transform.LocalScale = new Vector3(MathF.Abs(setupScale.X) * value, s.Y, s.Z);
        }
    }

    /// <summary>The entry on track 0, or null.</summary>
    public TrackEntry? Current => current;

    public AnimationClip? FindAnimation(string name) => data?.FindAnimation(name);

    protected internal override void Awake()
    {
        // A copy made by Instantiate must not share the original's runtime state.
        rig = null;
        dispatcher = null;
        versionSource = null;
        current = previous = null;
    }

    protected internal override void OnEnable() => ComponentTicker<SkeletonAnimation>.Register(this);

    protected internal override void OnDisable() => ComponentTicker<SkeletonAnimation>.Unregister(this);

    /// <summary>
    /// Sets the animation of a track (only track 0 exists), mixing from the one playing by the
    /// pair's mix duration. Null when the name is unknown; the caller reports it.
    /// </summary>
    public TrackEntry? SetAnimation(int track, string name, bool loop)
    {
        if (track != 0)
        {
            Log.Warning($"[Skeleton] Only track 0 plays on '{Name}'; track {track} ignored");
            return null;
        }
        if (!Ready()) return null;
        var clip = data!.FindAnimation(name);
        if (clip is null) return null;
        float mix = current is null ? 0f : data.GetMix(current.Animation.Name, name);
        previous = mix > 0f ? current : null;
        mixElapsed = 0f;
        current = new TrackEntry(clip, loop, mix);
        firstStep = true;
        version++;
        return current;
    }

    /// <summary>Back to the setup pose, facing as drawn, with nothing playing.</summary>
    public void Initialize()
    {
        if (rig is not null)
        {
            rig.ApplyDefaults();
            if (rig.HasMissing) rig = null; // parts missing at the first bind may exist now
        }
        if (setupCaptured) Transform.LocalScale = setupScale;
        scaleX = 1f;
        current = previous = null;
        version++;
    }

    void IFrameTicked.FrameTick() => Step(Time.DeltaTime * TimeScale);

    /// <summary>Steps the skeleton now by some seconds (already scaled).</summary>
    public void Step(float dt)
    {
        if (!Ready() || current is null) return;
        if (dt > 0f)
        {
            var entry = current;
            float before = entry.TrackTime;
            entry.TrackTime += dt * MathF.Max(0f, entry.TimeScale);
            bool inclusive = firstStep;
            firstStep = false;
            if (!entry.Loop) entry.TrackTime = MathF.Min(entry.TrackTime, entry.Animation.Length);
            ClipPlayback.FireEvents(entry.Animation, before, entry.TrackTime, inclusive, dispatcher!, versionSource!);
            if (previous is not null)
            {
                previous.TrackTime += dt * MathF.Max(0f, previous.TimeScale);
                mixElapsed += dt;
                if (mixElapsed >= current.MixDuration) previous = null;
            }
        }
        if (current is null) return;
        var r = Rig();
        float t = ClipPlayback.LocalTime(current.Animation, Wrap(current));
        if (previous is null) r.Sample(current.Animation, t, pose);
        else
        {
            r.Sample(previous.Animation, ClipPlayback.LocalTime(previous.Animation, Wrap(previous)), fromPose);
            r.Sample(current.Animation, t, toPose);
            r.Blend(fromPose, toPose, Math.Clamp(mixElapsed / current.MixDuration, 0f, 1f), pose);
        }
        r.Apply(pose);
    }

    // A one-shot holds its last frame; a loop wraps.
    private static float Wrap(TrackEntry e) => e.Loop ? e.TrackTime : MathF.Min(e.TrackTime, e.Animation.Length);

    // Playing needs only the data; the rig binds at the first pose, once its parts exist.
    private bool Ready()
    {
        if (data is null) return false;
        if (versionSource is not null) return true;
        dispatcher = new AnimationEventDispatcher(GameObject);
        versionSource = () => version;
        return true;
    }

    private void CaptureSetup()
    {
        if (setupCaptured) return;
        setupCaptured = true;
        setupScale = Transform.LocalScale;
    }

    private RigBinding Rig()
    {
        if (rig is not null) return rig;
        CaptureSetup();
        rig = new RigBinding(Transform);
        rig.Bind(data!.Animations);
        pose = rig.NewBuffer();
        fromPose = rig.NewBuffer();
        toPose = rig.NewBuffer();
        return rig;
    }
}
