namespace Golf.Platform;

/// <summary>
/// One key of an <see cref="AnimationCurve"/>: the curve passes through Value at Time, leaving the
/// key with slope OutTangent and arriving at it with slope InTangent (value units per second). An
/// infinite tangent makes the segment on that side a step: the value holds until the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);
