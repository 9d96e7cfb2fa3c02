using Golf.Platform;

namespace Golf;

/// <summary>
/// Bobs its object on water: each frame it moves up by amp · sin(phase + time · speed). The motion
/// is a displacement added every frame, not an offset from a rest height, so its height grows with
/// the frame rate (about amp / (speed · frame time)); scenes tune amp for that.
/// </summary>
public class WaterFloater : Behaviour
{
#pragma warning disable IDE1006 // scene data names these fields so
    /// <summary>Phase, in radians.</summary>
    public float _Frq = 1f;
    public float _Speed = 1f;
    public float _Amp = 1f;
#pragma warning restore IDE1006
    public float test;
    public float lTime;

    protected override void Update()
    {
        lTime += Time.DeltaTime;
        test = _Amp * MathF.Sin(_Frq + lTime * _Speed);
        Transform.Position += new System.Numerics.Vector3(0f, test, 0f);
    }
}
