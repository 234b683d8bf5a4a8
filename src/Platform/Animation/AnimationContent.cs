/*
 * Turns loaded records into clips, controllers and skeletons that are then looked up by name.
 * OnLoaded builds the clips first, because controller states and skeletons resolve their clip
 * names against builtClips. Each build method reports to the shared ContentErrors and mostly
 * carries on after a fault, so one load can show several; it returns null once its ok flag has
 * turned false. Before OnLoaded has run, every lookup gives null.
 */
using Brakmoor.Platform.Content;

namespace Brakmoor.Platform.Animation;

/// <summary>
/// A content file of clips, animator controllers and skeletons. After loading it builds them and
/// names the file and field of every fault; a faulty entry is left out.
/// </summary>
public sealed class AnimationContent : ILoadedContent
{
    public List<AnimationClipRecord> clips = new();
    public List<AnimatorControllerRecord> controllers = new();
    public List<SkeletonRecord> skeletons = new();

    /// <summary>
    /// Filled only with what the build methods return, so a rejected entry looks the same as an
    /// unknown one: null. Names match by exact case.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> builtClips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AnimatorController> builtControllers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SkeletonData> builtSkeletons = new(StringComparer.Ordinal);

    public AnimationClip? Clip(string name) => builtClips.GetValueOrDefault(name);
    public AnimatorController? Controller(string name) => builtControllers.GetValueOrDefault(name);
    public SkeletonData? Skeleton(string name) => builtSkeletons.GetValueOrDefault(name);

    public void OnLoaded(string file, ContentErrors errors)
    {
        errors.CheckUnique(clips.Select(c => c.name), file, "clips");
        errors.CheckUnique(controllers.Select(c => c.name), file, "controllers");
        errors.CheckUnique(skeletons.Select(c => c.name), file, "skeletons");
        for (int i = 0; i < clips.Count; i++)
        {
            var clip = BuildClip(clips[i], file, $"clips[{i}]", errors);
            // Add would throw on a repeated name; TryAdd keeps the first one that built.
            if (clip is not null) builtClips.TryAdd(clip.Name, clip);
        }
        for (int i = 0; i < controllers.Count; i++)
        {
            var controller = BuildController(controllers[i], file, $"controllers[{i}]", errors);
            if (controller is not null) builtControllers.TryAdd(controller.Name, controller);
        }
        for (int i = 0; i < skeletons.Count; i++)
        {
            var skeleton = BuildSkeleton(skeletons[i], file, $"skeletons[{i}]", errors);
            if (skeleton is not null) builtSkeletons.TryAdd(skeleton.Name, skeleton);
        }
    }

    /// <summary>
    /// Curves go in before events, since they can lengthen the clip and the event check needs the
    /// final length.
    /// </summary>
    private static AnimationClip? BuildClip(AnimationClipRecord r, string file, string at, ContentErrors errors)
    {
        if (!errors.CheckNotEmpty(r.name, file, at + ".name")) return null;
        // A bad length does not end the build, so the curves and events are still checked in the
        // same load.
        bool ok = errors.CheckRange(r.length, 0f, 600f, file, at + ".length");
        var clip = new AnimationClip(r.name, r.length, r.loop);
        for (int c = 0; c < r.curves.Count; c++)
        {
            var curve = r.curves[c];
            string cat = $"{at}.curves[{c}]";
            // Enum.TryParse also accepts digits and returns a value even if no member has that
            // number; IsDefined turns those away.
            if (!Enum.TryParse<AnimationProperty>(curve.property, ignoreCase: false, out var property) || !Enum.IsDefined(property))
            {
                errors.Add(file, cat + ".property", $"'{curve.property}' is not an animated property");
                ok = false;
                continue;
            }
            var keys = new (float, float)[curve.keys.Count];
            for (int k = 0; k < keys.Length; k++)
            {
                var key = curve.keys[k];
                // The null and length tests must come first, as the rest reads key[0] and key[1].
                if (key is null || key.Length != 2 || !float.IsFinite(key[0]) || !float.IsFinite(key[1]) || key[0] < 0f)
                {
                    errors.Add(file, $"{cat}.keys[{k}]", "a key is [time, value] with a time of 0 or more");
                    ok = false;
                    continue;
                }
                // A rejected key leaves its slot at (0, 0). The curve is still added, but ok is
                // false by then, so the clip is never returned.
                keys[k] = (key[0], key[1]);
            }
            if (!errors.Check(keys.Length > 0, file, cat + ".keys", "has no keys")) { ok = false; continue; }
            clip.Add(curve.path ?? "", property, keys);
        }
        for (int e = 0; e < r.events.Count; e++)
        {
            var ev = r.events[e];
            string eat = $"{at}.events[{e}]";
            if (!errors.CheckNotEmpty(ev.function, file, eat + ".function")) { ok = false; continue; }
            // The limit is the clip's length after its curves, not the record's: with a length of
            // 0 and a curve ending at 1.2, an event at 1.0 fits and one at 1.5 does not. A curve
            // skipped above does not count, so its fault can bring event errors with it.
            if (!errors.CheckRange(ev.time, 0f, MathF.Max(clip.Length, 0f), file, eat + ".time")) { ok = false; continue; }
            clip.AddEvent(new AnimationEvent(ev.time, ev.function)
            {
                StringParameter = ev.stringParameter ?? "",
                FloatParameter = ev.floatParameter,
                IntParameter = ev.intParameter,
            });
        }
        return ok ? clip : null;
    }

    /// <summary>
    /// Parameters and states are added before transitions, which look both up in the controller.
    /// Needs builtClips to be complete.
    /// </summary>
    private AnimatorController? BuildController(AnimatorControllerRecord r, string file, string at, ContentErrors errors)
    {
        if (!errors.CheckNotEmpty(r.name, file, at + ".name")) return null;
        bool ok = true;
        var controller = new AnimatorController(r.name);
        for (int p = 0; p < r.parameters.Count; p++)
        {
            var param = r.parameters[p];
            string pat = $"{at}.parameters[{p}]";
            if (!errors.CheckNotEmpty(param.name, file, pat + ".name")) { ok = false; continue; }
            if (!Enum.TryParse<AnimatorParameterType>(param.type, false, out var type) || !Enum.IsDefined(type))
            {
                errors.Add(file, pat + ".type", $"'{param.type}' is not a parameter type");
                ok = false;
                continue;
            }
            controller.AddParameter(param.name, type, param.defaultValue);
        }
        errors.CheckUnique(r.parameters.Select(p => p.name), file, at + ".parameters");
        errors.CheckUnique(r.states.Select(s => s.name), file, at + ".states");
        // Stops here because a default state or transition would have nothing to resolve against,
        // and each would only add another error.
        if (!errors.Check(r.states.Count > 0, file, at + ".states", "has no states")) return null;
        for (int s = 0; s < r.states.Count; s++)
        {
            var state = r.states[s];
            string sat = $"{at}.states[{s}]";
            if (!errors.CheckNotEmpty(state.name, file, sat + ".name")) { ok = false; continue; }
            AnimationClip? clip = null;
            // An empty clip name is allowed and gives a state without a clip. A clip that failed
            // to build is missing from builtClips and is reported here too.
            if (!string.IsNullOrEmpty(state.clip) && !builtClips.TryGetValue(state.clip, out clip))
            {
                errors.Add(file, sat + ".clip", $"no clip '{state.clip}' in this file");
                ok = false;
            }
            // Added even when its clip is missing, so transitions naming this state do not report
            // it as unknown as well.
            controller.AddState(state.name, clip, state.speed);
        }
        // With no name given, DefaultState stays as the controller has it.
        if (!string.IsNullOrEmpty(r.defaultState))
        {
            var initial = controller.FindState(r.defaultState);
            if (errors.Check(initial is not null, file, at + ".defaultState", $"no state '{r.defaultState}'")) controller.DefaultState = initial;
            else ok = false;
        }
        // Runs after all the states are in, so a transition may name a state listed later.
        for (int t = 0; t < r.transitions.Count; t++)
        {
            if (!AddTransition(controller, r.transitions[t], file, $"{at}.transitions[{t}]", errors)) ok = false;
        }
        return ok ? controller : null;
    }

    /// <summary>
    /// The transition joins the controller before its fields are checked. A false return can leave
    /// it there half filled, so the caller must discard the controller.
    /// </summary>
    private static bool AddTransition(AnimatorController controller, AnimatorTransitionRecord r, string file, string at, ContentErrors errors)
    {
        var to = controller.FindState(r.to ?? "");
        if (!errors.Check(to is not null, file, at + ".to", $"no state '{r.to}'")) return false;
        AnimatorTransition transition;
        // "*" stands for any state, so a state with that name cannot be picked as a source.
        if (r.from == "*") transition = controller.AddAnyStateTransition(to!);
        else
        {
            var from = controller.FindState(r.from ?? "");
            if (!errors.Check(from is not null, file, at + ".from", $"no state '{r.from}'")) return false;
            transition = from!.AddTransition(to!);
        }
        bool ok = errors.CheckRange(r.duration, 0f, 60f, file, at + ".duration");
        transition.Fade(r.duration);
        // Clamped rather than reported, unlike the duration: 1.3 becomes 1 and the transition is
        // kept.
        transition.Offset = Math.Clamp(r.offset, 0f, 1f);
        transition.CanTransitionToSelf = r.canTransitionToSelf;
        // A negative exit time means there is none; 0 is a real exit time.
        if (r.exitTime >= 0f) transition.AtExit(r.exitTime);
        for (int c = 0; c < r.conditions.Count; c++)
        {
            var cond = r.conditions[c];
            string cat = $"{at}.conditions[{c}]";
            if (!Enum.TryParse<AnimatorConditionMode>(cond.mode, false, out var mode) || !Enum.IsDefined(mode))
            {
                errors.Add(file, cat + ".mode", $"'{cond.mode}' is not a condition");
                ok = false;
                continue;
            }
            // Parameters are found by the hash of their name, and an index below 0 means the
            // controller has none such.
            if (!errors.Check(controller.ParameterIndex(Animator.StringToHash(cond.parameter ?? "")) >= 0, file, cat + ".parameter", $"no parameter '{cond.parameter}'"))
            {
                ok = false;
                continue;
            }
            transition.When(mode, cond.parameter!, cond.threshold);
        }
        // Counts the conditions written in the record, not those accepted, so a transition whose
        // only condition was rejected does not get this error on top.
        if (r.conditions.Count == 0 && r.exitTime < 0f)
        {
            errors.Add(file, at, "needs a condition or an exit time");
            ok = false;
        }
        return ok;
    }

    private SkeletonData? BuildSkeleton(SkeletonRecord r, string file, string at, ContentErrors errors)
    {
        if (!errors.CheckNotEmpty(r.name, file, at + ".name")) return null;
        bool ok = errors.CheckRange(r.defaultMix, 0f, 60f, file, at + ".defaultMix");
        var data = new SkeletonData(r.name) { DefaultMix = r.defaultMix };
        for (int a = 0; a < r.animations.Count; a++)
        {
            // A clip that was rejected earlier is not found here, so its fault also drops each
            // skeleton that lists it.
            if (builtClips.TryGetValue(r.animations[a] ?? "", out var clip)) data.Add(clip);
            else
            {
                errors.Add(file, $"{at}.animations[{a}]", $"no clip '{r.animations[a]}' in this file");
                ok = false;
            }
        }
        for (int m = 0; m < r.mixes.Count; m++)
        {
            var mix = r.mixes[m];
            string mat = $"{at}.mixes[{m}]";
            // Looks in the skeleton rather than in builtClips: a clip that was built but is not
            // listed under animations cannot be mixed. The animations must therefore be added
            // first.
            bool known = data.FindAnimation(mix.from) is not null && data.FindAnimation(mix.to) is not null;
            if (!errors.Check(known, file, mat, $"mixes '{mix.from}' and '{mix.to}', which are not both animations of the skeleton")) { ok = false; continue; }
            if (!errors.CheckRange(mix.duration, 0f, 60f, file, mat + ".duration")) { ok = false; continue; }
            data.SetMix(mix.from, mix.to, mix.duration);
        }
        return ok ? data : null;
    }
}
