namespace Brakmoor.Platform.Animation;

/// <summary>
/// The shared definition of a state machine: parameters with defaults, states with clips,
/// transitions. Many animators may play one controller; each keeps its own runtime state.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();
    private readonly Dictionary<int, int> parameterIndex = new();
    private readonly List<AnimatorState> states = new();
    private readonly Dictionary<int, AnimatorState> stateByHash = new();
    private readonly List<AnimatorTransition> anyState = new();
    // Kept as states are added, so an animator binding its rig walks a list rather than making one.
    private readonly List<AnimationClip> clips = new();

    public AnimatorController(string name = "Controller") => Name = name;

    public string Name { get; }
    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    /// <summary>Where the machine starts and returns on rebind; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        if (parameterIndex.ContainsKey(p.Hash))
        {
            Log.Warning($"[Animator] Controller '{Name}' already has a parameter '{name}'");
            return this;
        }
        parameterIndex[p.Hash] = parameters.Count;
        parameters.Add(p);
        return this;
    }

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);
    public AnimatorController AddBool(string name, bool defaultValue = false) => AddParameter(name, AnimatorParameterType.Bool, defaultValue ? 1f : 0f);
    public AnimatorController AddInt(string name, int defaultValue = 0) => AddParameter(name, AnimatorParameterType.Int, defaultValue);
    public AnimatorController AddFloat(string name, float defaultValue = 0f) => AddParameter(name, AnimatorParameterType.Float, defaultValue);

    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f)
    {
        var state = new AnimatorState(name, clip, speed);
        if (!stateByHash.TryAdd(state.Hash, state))
        {
            Log.Warning($"[Animator] Controller '{Name}' already has a state '{name}'");
            return stateByHash[state.Hash];
        }
        states.Add(state);
        if (clip is not null && !clips.Contains(clip)) clips.Add(clip);
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var t = new AnimatorTransition(destination);
        anyState.Add(t);
        return t;
    }

    public AnimatorState? FindState(int hash) => stateByHash.TryGetValue(hash, out var s) ? s : null;

    public AnimatorState? FindState(string name) => FindState(Animator.StringToHash(name));

    /// <summary>Index of a parameter by name hash, or −1.</summary>
    public int ParameterIndex(int hash) => parameterIndex.TryGetValue(hash, out int i) ? i : -1;

    /// <summary>Every clip its states play, each once.</summary>
    public IReadOnlyList<AnimationClip> Clips => clips;

    /// <summary>Length in seconds of the clip of that name, or null when no state plays it.</summary>
    public float? ClipLength(string clipName)
    {
        foreach (var s in states)
            if (s.Clip is not null && s.Clip.Name == clipName) return s.Clip.Length;
        return null;
    }
}
