using Brakmoor.Platform.Hosting;
using Brakmoor.Platform.Objects;
using Brakmoor.Platform.Timing;

namespace Brakmoor.Platform.Animation;

/// <summary>
/// Plays a controller on this object's rig: parameters, states, transitions, clip events. Steps
/// once a frame in game time (or real time), after the updates. Setting parameters while the
/// object is inactive does nothing, and switching the object off restarts the machine when it
/// comes back, unless <see cref="KeepStateOnDisable"/>.
/// </summary>
public sealed class Animator : Component, IFrameTicked
{
    private AnimatorController? controller;
    private RigBinding? rig;
    private bool rigBound;
    private AnimationEventDispatcher? dispatcher;
    private float[] parameters = [];
    private float[] pose = [], fromPose = [], toPose = [];
    private AnimatorState? state;
    private float stateTime;
    private AnimatorState? fromState;
    private float fromTime, fadeDuration, fadeElapsed;
    private bool firstStep, resetOnEnable;
    private int version;
    private Func<int>? versionSource;
    private HashSet<int>? warned;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value)) return;
            controller = value;
            rigBound = false;
            state = null;
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Multiplies every state's playback speed.</summary>
    public float Speed { get; set; } = 1f;

    public bool KeepStateOnDisable { get; set; }

    /// <summary>Name of the state playing now, or "" without a controller.</summary>
    public string CurrentStateName => Ready() ? state!.Name : "";

    public bool IsInTransition(int layer = 0) => fromState is not null;

    /// <summary>A stable hash of a state or parameter name.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261u;
            foreach (char c in name ?? "") h = (h ^ c) * 16777619u;
            return (int)h;
        }
    }

    protected internal override void Awake()
    {
        // A copy made by Instantiate must not share the original's runtime state; what was prepared
        // for this one while the scene was built is kept, and bound again when it first plays.
        rigBound = false;
        if (rig is not null && !rig.IsFor(Transform)) rig = null;
        if (dispatcher is not null && !dispatcher.IsFor(GameObject)) dispatcher = null;
        if (!ReferenceEquals(versionSource?.Target, this)) versionSource = null;
        warned = null;
        state = null;
        fromState = null;
    }

    protected internal override void OnEnable()
    {
        if (resetOnEnable && state is not null) ResetMachine();
        resetOnEnable = false;
        ComponentTicker<Animator>.Register(this);
    }

    protected internal override void OnDisable()
    {
        ComponentTicker<Animator>.Unregister(this);
        resetOnEnable = !KeepStateOnDisable;
    }

    public void SetTrigger(string name) => Set(StringToHash(name), name, 1f, AnimatorParameterType.Trigger);
    public void SetTrigger(int hash) => Set(hash, null, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(StringToHash(name), name, 0f, AnimatorParameterType.Trigger);
    public void ResetTrigger(int hash) => Set(hash, null, 0f, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => Set(StringToHash(name), name, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetBool(int hash, bool value) => Set(hash, null, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetInteger(string name, int value) => Set(StringToHash(name), name, value, AnimatorParameterType.Int);
    public void SetInteger(int hash, int value) => Set(hash, null, value, AnimatorParameterType.Int);
    public void SetFloat(string name, float value) => Set(StringToHash(name), name, value, AnimatorParameterType.Float);
    public void SetFloat(int hash, float value) => Set(hash, null, value, AnimatorParameterType.Float);

    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;
    public bool GetBool(int hash) => Get(hash) != 0f;
    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public int GetInteger(int hash) => (int)Get(hash);
    public float GetFloat(string name) => Get(StringToHash(name));
    public float GetFloat(int hash) => Get(hash);

    /// <summary>Whether a trigger is set and not yet consumed.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name)) != 0f;

    public bool HasParameter(string name) => controller?.ParameterIndex(StringToHash(name)) >= 0;

    public bool HasState(int layer, int stateHash) => controller?.FindState(stateHash) is not null;

    /// <summary>
    /// Switches to a state at once. Without a normalised time a state already playing carries on;
    /// with one it starts there.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), stateName, normalizedTime, 0f);

    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateHash, null, normalizedTime, 0f);

    /// <summary>Cross-fades into a state over some seconds.</summary>
    public void CrossFade(string stateName, float seconds, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), stateName, normalizedTime, seconds);

    private void Play(int hash, string? name, float normalizedTime, float fade)
    {
        if (!Ready()) return;
        var target = controller!.FindState(hash);
        if (target is null)
        {
            WarnOnce(hash, $"[Animator] State '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' not found on '{Name}'");
            return;
        }
        bool restart = !float.IsNegativeInfinity(normalizedTime) && !float.IsNaN(normalizedTime);
        if (ReferenceEquals(target, state) && !restart) return;
        Enter(target, restart ? normalizedTime : 0f, fade);
    }

    /// <summary>Back to the initial state: default parameters, default state at its start, the bound pose restored.</summary>
    public void Rebind()
    {
        if (!Ready()) return;
        if (rigBound && rig is not null && rig.IsFor(Transform))
        {
            rig.ApplyDefaults();
            // Parts missing when first bound may exist now.
            if (rig.HasMissing) rigBound = false;
        }
        ResetMachine();
    }

    /// <summary>Steps the machine by some seconds now; 0 evaluates the pose without moving time or firing events.</summary>
    public void Update(float deltaTime) => Step(MathF.Max(0f, deltaTime));

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer = 0)
    {
        if (!Ready()) return default;
        float len = state!.Length;
        return new AnimatorStateInfo(state.Name, state.Hash, len > 0f ? stateTime / len : 0f, len, state.Clip?.Loop ?? false, state.Speed * Speed);
    }

    /// <summary>Length in seconds of a clip of the controller by name; 0 and a warning when there is none.</summary>
    public float GetClipLength(string clipName)
    {
        var len = controller?.ClipLength(clipName);
        if (len is null)
        {
            WarnOnce(StringToHash("clip:" + clipName), $"[Animator] No clip '{clipName}' on '{Name}'");
            return 0f;
        }
        return len.Value;
    }

    void IFrameTicked.FrameTick()
    {
        float dt = UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.RealDeltaTime : Time.DeltaTime;
        Step(dt * Speed);
    }

    // The state machine needs no rig: parameters and states work before the rig's children exist.
    private bool Ready()
    {
        if (controller is null || controller.DefaultState is null) return false;
        if (state is not null && versionSource is not null) return true;
        if (dispatcher is null || !dispatcher.IsFor(GameObject)) dispatcher = new AnimationEventDispatcher(GameObject);
        else dispatcher.Forget();
        if (!ReferenceEquals(versionSource?.Target, this)) versionSource = () => version;
        ResetMachine();
        return true;
    }

    private RigBinding Rig()
    {
        if (rigBound && rig is not null && rig.IsFor(Transform)) return rig;
        bool fresh = rig is null || !rig.IsFor(Transform);
        if (fresh) rig = new RigBinding(Transform);
        rig!.Bind(controller!.Clips);
        rigBound = true;
        pose = fresh ? new float[rig.SlotCount] : rig.Buffer(pose);
        fromPose = fresh ? new float[rig.SlotCount] : rig.Buffer(fromPose);
        toPose = fresh ? new float[rig.SlotCount] : rig.Buffer(toPose);
        return rig;
    }

    /// <summary>
    /// Makes while the scene is built what this animator's first play would make: its event
    /// receivers looked up, its rig's tables sized, its buffers. Nothing plays and no state changes;
    /// the rig is still bound (its pose taken) when it first plays.
    /// </summary>
    public void Prepare()
    {
        if (controller is null || controller.DefaultState is null) return;
        if (dispatcher is null || !dispatcher.IsFor(GameObject)) dispatcher = new AnimationEventDispatcher(GameObject);
        dispatcher.Prepare(controller.Clips);
        if (!ReferenceEquals(versionSource?.Target, this)) versionSource = () => version;
        if (state is null && parameters.Length != controller.Parameters.Count) parameters = new float[controller.Parameters.Count];
        if (rigBound && rig is not null && rig.IsFor(Transform)) return;
        if (rig is null || !rig.IsFor(Transform))
        {
            rig = new RigBinding(Transform);
            pose = fromPose = toPose = [];
        }
        rig.Bind(controller.Clips, quiet: true);
        rigBound = false;
        pose = rig.Buffer(pose);
        fromPose = rig.Buffer(fromPose);
        toPose = rig.Buffer(toPose);
    }

    /// <summary>Prepares every animator under a root, shown or not.</summary>
    public static void PrepareAll(GameObject root)
    {
        foreach (var animator in root.GetComponentsInChildren<Animator>(includeInactive: true)) animator.Prepare();
    }

    private void ResetMachine()
    {
        var ps = controller!.Parameters;
        if (parameters.Length != ps.Count) parameters = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) parameters[i] = ps[i].DefaultValue;
        fromState = null;
        Enter(controller.DefaultState!, 0f, 0f);
    }

    private void Enter(AnimatorState target, float normalizedTime, float fade)
    {
        if (fade > 0f && state is not null)
        {
            fromState = state;
            fromTime = stateTime;
            fadeDuration = fade;
            fadeElapsed = 0f;
        }
        else fromState = null;
        state = target;
        stateTime = MathF.Max(0f, normalizedTime) * target.Length;
        firstStep = true;
        version++;
    }

    private void Set(int hash, string? name, float value, AnimatorParameterType type)
    {
        if (!GameObject.ActiveInHierarchy || !Ready()) return;
        int i = controller!.ParameterIndex(hash);
        if (i < 0)
        {
            WarnOnce(hash, $"[Animator] Parameter '{name ?? hash.ToString(System.Globalization.CultureInfo.InvariantCulture)}' does not exist on '{Name}'");
            return;
        }
        if (controller.Parameters[i].Type == AnimatorParameterType.Int) value = MathF.Truncate(value);
        parameters[i] = value;
    }

    private float Get(int hash)
    {
        if (!Ready()) return 0f;
        int i = controller!.ParameterIndex(hash);
        return i < 0 ? 0f : parameters[i];
    }

    private void Step(float dt)
    {
        if (!Ready()) return;
        TryTransition();
        if (dt > 0f)
        {
            float before = stateTime;
            var playing = state!;
            stateTime += dt * MathF.Max(0f, playing.Speed);
            bool inclusive = firstStep;
            firstStep = false;
            ClipPlayback.FireEvents(playing.Clip, before, stateTime, inclusive, dispatcher!, versionSource!);
            if (fromState is not null)
            {
                fromTime += dt * MathF.Max(0f, fromState.Speed);
                fadeElapsed += dt;
                if (fadeElapsed >= fadeDuration) fromState = null;
            }
        }
        Evaluate();
    }

    private void TryTransition()
    {
        var any = controller!.AnyStateTransitions;
        for (int i = 0; i < any.Count; i++)
        {
            var t = any[i];
            if (!t.CanTransitionToSelf && ReferenceEquals(t.Destination, state)) continue;
            if (Passes(t)) { Take(t); return; }
        }
        var own = state!.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i])) { Take(own[i]); return; }
    }

    private bool Passes(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        if (conditions.Count == 0 && !t.HasExitTime) return false; // would fire every frame
        if (t.HasExitTime)
        {
            float len = state!.Length;
            float normalized = len > 0f ? stateTime / len : 1f;
            if (normalized < t.ExitTime) return false;
        }
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = controller!.ParameterIndex(conditions[i].ParameterHash);
            if (p < 0 || !conditions[i].Holds(parameters[p])) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            int p = controller!.ParameterIndex(conditions[i].ParameterHash);
            if (p >= 0 && controller.Parameters[p].Type == AnimatorParameterType.Trigger) parameters[p] = 0f;
        }
        Enter(t.Destination, t.Offset, t.Duration);
    }

    private void Evaluate()
    {
        var r = Rig();
        float t = ClipPlayback.LocalTime(state!.Clip, stateTime);
        if (fromState is null || fadeDuration <= 0f)
        {
            r.Sample(state.Clip, t, pose);
        }
        else
        {
            r.Sample(fromState.Clip, ClipPlayback.LocalTime(fromState.Clip, fromTime), fromPose);
            r.Sample(state.Clip, t, toPose);
            r.Blend(fromPose, toPose, Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f), pose);
        }
        r.Apply(pose);
    }

    private void WarnOnce(int key, string message)
    {
        warned ??= new HashSet<int>();
        if (warned.Add(key)) Log.Warning(message);
    }
}
