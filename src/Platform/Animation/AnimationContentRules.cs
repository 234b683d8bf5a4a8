using Brakmoor.Platform.Content;

namespace Brakmoor.Platform.Animation;

/// <summary>
/// The rule of an animation file: clips of named, keyed curves of known properties with events inside
/// the clip, and controllers whose parameters, states and transitions are spelt as the animator reads
/// them. References between clips, states and parameters are checked when the file is built.
/// </summary>
public static class AnimationContentRules
{
    private const double LongestClip = 600;

    public static ContentRule File { get; } = ForRig(null);

    /// <summary>The rule of a file whose curves animate a rig: each curve's path names one of <paramref name="bones"/> ("" is the rig itself).</summary>
    public static ContentRule ForRig(IReadOnlyCollection<string>? bones) => ContentRule.Object()
        .Field("clips", ContentRule.List(Clip(bones), minCount: 1).Unique("name", "the clip name"))
        .Field("controllers", ContentRule.List(Controller()).Unique("name", "the controller name"))
        .Optional("skeletons", ContentRule.List(ContentRule.Object()
            .Field("name", ContentRule.Text())
            .Field("animations", ContentRule.List(ContentRule.Text()))
            .Optional("defaultMix", ContentRule.Number(0, 60))
            .Optional("mixes", ContentRule.List(ContentRule.Object()
                .Field("from", ContentRule.Text())
                .Field("to", ContentRule.Text())
                .Field("duration", ContentRule.Number(0, 60))))));

    private static ContentRule Clip(IReadOnlyCollection<string>? bones) => ContentRule.Object()
        .Field("name", ContentRule.Text())
        .Field("length", ContentRule.Number(0, LongestClip))
        .Optional("loop", ContentRule.Bool())
        .Optional("curves", ContentRule.List(ContentRule.Object()
            .Field("path", ContentRule.Text(allowEmpty: true))
            .Field("property", ContentRule.Name(Enum.GetNames<AnimationProperty>()))
            .Field("keys", ContentRule.List(ContentRule.List(ContentRule.Number(-100_000, 100_000), 2, 2), minCount: 1))
            .Where(curve => BoneFault(curve, bones))))
        .Optional("events", ContentRule.List(ContentRule.Object()
            .Field("time", ContentRule.Number(0, LongestClip))
            .Field("function", ContentRule.Text())
            .Optional("stringParameter", ContentRule.Text(allowEmpty: true))
            .Optional("floatParameter", ContentRule.Number(-100_000, 100_000))
            .Optional("intParameter", ContentRule.Int(int.MinValue, int.MaxValue))));

    // A curve on a path the rig lacks would move nothing, and the clip would play without it.
    private static string? BoneFault(System.Text.Json.JsonElement curve, IReadOnlyCollection<string>? bones)
    {
        if (bones is null) return null;
        string path = curve.GetProperty("path").GetString()!;
        return bones.Contains(path) ? null : $"path: '{path}' names no bone of the rig ({string.Join(", ", bones)})";
    }

    private static ContentRule Controller() => ContentRule.Object()
        .Field("name", ContentRule.Text())
        .Field("parameters", ContentRule.List(ContentRule.Object()
            .Field("name", ContentRule.Text())
            .Field("type", ContentRule.Name(Enum.GetNames<AnimatorParameterType>()))
            .Optional("defaultValue", ContentRule.Number(-100_000, 100_000))).Unique("name", "the parameter name"))
        .Field("states", ContentRule.List(ContentRule.Object()
            .Field("name", ContentRule.Text())
            .Optional("clip", ContentRule.Text(allowEmpty: true))
            .Optional("speed", ContentRule.Number(0, 100)), minCount: 1).Unique("name", "the state name"))
        .Optional("defaultState", ContentRule.Text(allowEmpty: true))
        .Field("transitions", ContentRule.List(ContentRule.Object()
            .Field("from", ContentRule.Text())
            .Field("to", ContentRule.Text())
            .Optional("conditions", ContentRule.List(ContentRule.Object()
                .Optional("mode", ContentRule.Name(Enum.GetNames<AnimatorConditionMode>()))
                .Field("parameter", ContentRule.Text())
                .Optional("threshold", ContentRule.Number(-100_000, 100_000))))
            .Optional("exitTime", ContentRule.Number(-1, 100))
            .Optional("duration", ContentRule.Number(0, 60))
            .Optional("offset", ContentRule.Number(0, 1))
            .Optional("canTransitionToSelf", ContentRule.Bool())));
}
