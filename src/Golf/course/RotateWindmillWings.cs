using Golf.Platform;

namespace Golf;

/// <summary>Turns windmill wings about their own forward axis, 60 degrees per second of game time (one turn in 6 s).</summary>
public class RotateWindmillWings : Behaviour
{
    public const float DegreesPerSecond = 60f;

    protected override void Update() =>
        Transform.Rotate(Transform.Forward, Time.DeltaTime * DegreesPerSecond, Space.World);
}
