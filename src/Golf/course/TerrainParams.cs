using Golf.Platform;

namespace Golf;

/// <summary>
/// What a kind of ground does to the ball: the club it asks for, its priority among overlapping
/// surfaces, and the bounce, damping, rough resistance and irregular kicks it applies. A shared data
/// asset: one serves every surface of its kind.
/// </summary>
public class TerrainParams : DataAsset
{
    public EGearType clubType;
    public int priority;
    public float minVelocity;
    public float bounce = 1f;
    public float damping = 1f;
    public AnimationCurve linearDampingCurve = AnimationCurve.Constant(0f, 30f, 1f);
    public AnimationCurve angularDampingCurve = AnimationCurve.Constant(0f, 30f, 1f);
    public AnimationCurve? pendulumCurve;
    public float pendulumSpeed = 1f;
    public Rough rough = new();
    public Irregular irregular = new();

    /// <summary>Resistance of rough ground on the ball, by speed.</summary>
    public class Rough
    {
        public AnimationCurve linearDampingCurve = AnimationCurve.Constant(0f, 30f, 1f);
        public AnimationCurve angularDampingCurve = AnimationCurve.Constant(0f, 30f, 1f);
    }

    /// <summary>Random kicks of uneven ground.</summary>
    public class Irregular
    {
        public float strength;
        public float kickFrequency = 1f;
        public float noiseFrequency = 1f;
    }
}
