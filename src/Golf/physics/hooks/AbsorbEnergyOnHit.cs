using Golf.Platform;

namespace Golf;

/// <summary>Set-up of an obstacle that takes energy out of every impact: becomes a surface modifier at scene start.</summary>
public class AbsorbEnergyOnHit : Behaviour
{
    public float absorbtion = 0.5f;

    protected override void Start()
    {
        SceneObject.AddComponent<SurfaceModifier>().impactScale = absorbtion;
        Destroy(this);
    }
}
