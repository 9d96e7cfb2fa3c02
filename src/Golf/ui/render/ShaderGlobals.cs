using Golf.Platform;

namespace Golf;

/// <summary>Repeating clocks of the scaled game time for shaders: "_Time01" every second, "_Time0_100" every 100 s, "_Time_slow" every 1000 s.</summary>
public class ShaderGlobals : Behaviour
{
    protected override void Update()
    {
        float t = Time.GameTime;
        Shader.SetGlobalFloat("_Time01", SetGlobalTimeFloat.Fraction(t));
        Shader.SetGlobalFloat("_Time0_100", SetGlobalTimeFloat.Fraction(t * 0.01f));
        Shader.SetGlobalFloat("_Time_slow", SetGlobalTimeFloat.Fraction(t * 0.001f));
    }
}
