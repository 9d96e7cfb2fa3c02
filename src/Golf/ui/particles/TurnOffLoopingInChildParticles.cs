using Golf.Platform;

namespace Golf;

/// <summary>While <see cref="check"/> is set (by the scene or an animation), every particle system below stops looping.</summary>
public class TurnOffLoopingInChildParticles : Behaviour
{
    public bool check;

    private readonly List<ParticleSystem> scratch = new();

    protected override void Update()
    {
        if (!check) return;
        SceneObject.GetComponentsInChildren(scratch, includeInactive: true);
        foreach (ParticleSystem system in scratch) system.looping = false;
        scratch.Clear();
    }
}
