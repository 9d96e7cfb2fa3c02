using Golf.Platform;

namespace Golf;

/// <summary>
/// Slow repeating clocks for shaders, from the scaled frame times (still while the game is paused):
/// "_SimpleTime", "_HalfTime" and "_Time50" run from 0 to 1 every 10, 20 and 50 seconds.
/// </summary>
public class SetGlobalTimeFloat : Behaviour
{
    private float time;

    protected override void Update()
    {
        time += Time.DeltaTime;
        Shader.SetGlobalFloat("_SimpleTime", Fraction(time * 0.1f));
        Shader.SetGlobalFloat("_HalfTime", Fraction(time * 0.05f));
        Shader.SetGlobalFloat("_Time50", Fraction(time * 0.02f));
    }

    internal static float Fraction(float v) => v - MathF.Floor(v);
}
