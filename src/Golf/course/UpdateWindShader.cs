using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Hands the match's wind to the vegetation shaders as the global "_WindForce": each frame it
/// closes a share of the gap to the wind (limited to maxForce), and to calm outside a match. The
/// share is per frame, so it settles faster at higher frame rates.
/// </summary>
public class UpdateWindShader : Behaviour
{
    public const string WindForceProperty = "_WindForce";

    public float maxForce = 1.5f;
    public float converge = 0.02f;
    public Vector3 windForce;

    protected override void Update()
    {
        Vector3 target = GameState.IsMatchPlaying ? GameState.TotalWind : Vector3.Zero;
        float length = target.Length();
        if (length > maxForce) target *= maxForce / length;
        windForce += (target - windForce) * converge;
        Shader.SetGlobalVector(WindForceProperty, new Vector4(windForce, 0f));
    }
}
