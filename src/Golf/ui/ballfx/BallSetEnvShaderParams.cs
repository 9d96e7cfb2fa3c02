using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Kept for the ball's scene data: room for a trail of the ball's recent positions for course
/// shaders. None of ours reads one, so it does nothing each frame.
/// </summary>
public class BallSetEnvShaderParams : Behaviour
{
    public float ballLocationSpacing = 0.3f;

    internal readonly Vector3[] history = new Vector3[60];
    internal readonly Vector4[] locations = new Vector4[3];
    internal BallPlayerState? playerState;

    protected override void Start() => playerState = GetComponent<BallPlayerState>();
}
