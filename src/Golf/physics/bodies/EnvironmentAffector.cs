using Golf.Platform;

namespace Golf;

/// <summary>
/// Tuning of a course surface or volume for the bodies that touch, overlap or sweep into it: damping
/// multipliers, overrides and curves by speed, a rest threshold, impact and restitution scales. On an
/// object that carries a custom body it acts on that body in every step.
/// </summary>
public class EnvironmentAffector : Behaviour
{
    public float linearDampingMult = 1f;
    public float angularDampingMult = 1f;

    /// <summary>0 or more: replaces the body's own linear damping.</summary>
    public float linearDampingOverride = -1f;

    /// <summary>0 or more: replaces the body's own angular damping.</summary>
    public float angularDampingOverride = -1f;

    /// <summary>Rest threshold in world units per second; the largest among the collected affectors counts.</summary>
    public float minLinearVelocity;

    public float impactScale = 1f;
    public float restitutionScale = 1f;

    /// <summary>Multiplies the linear damping by its value at the body's speed.</summary>
    public AnimationCurve? linearDampingCurve;

    /// <summary>Multiplies the angular damping by its value at the body's speed.</summary>
    public AnimationCurve? angularDampingCurve;

    private BaseCustomPhysics? ownBody;

    protected override void Awake()
    {
        ownBody = GetComponent<BaseCustomPhysics>();
        ownBody?.environmentAffectors.Add(this);
    }

    protected override void OnDestroy() => ownBody?.environmentAffectors.Remove(this);
}
