using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// One finger in one frame: its id (stable from landing to lifting), where it is in screen pixels
/// (origin bottom-left, y up), how far it moved since the last frame and its phase.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
