using Golf.Platform;

namespace Golf;

/// <summary>A ground surface: its collider's object takes the ground's behaviour from <see cref="terrainParams"/>.</summary>
public class Terrain : Behaviour
{
    public TerrainParams? terrainParams;

    /// <summary>The effect shown where the ball lands on this surface.</summary>
    public Template? landingFx;

    public int Priority => terrainParams?.priority ?? 0;

    /// <summary>Hands the ground's behaviour to the object's environment affector (adding one when absent).</summary>
    protected override void Start()
    {
        if (terrainParams is null) return;
        EnvironmentAffector affector = GetComponent<EnvironmentAffector>() ?? SceneObject.AddComponent<EnvironmentAffector>();
        affector.minLinearVelocity = terrainParams.minVelocity;
        affector.linearDampingMult = terrainParams.damping;
        affector.restitutionScale = terrainParams.bounce;
        affector.linearDampingCurve = terrainParams.linearDampingCurve;
        affector.angularDampingCurve = terrainParams.angularDampingCurve;
    }
}
