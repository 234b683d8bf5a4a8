namespace Brakmoor.Platform.Animation;

/// <summary>One animated property: the child at a '/' path below the animated object ("" is the object itself).</summary>
public sealed record ClipCurve(string Path, AnimationProperty Property, AnimationCurve Curve);
