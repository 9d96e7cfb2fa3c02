using Golf.Platform;

namespace Golf;

public enum ParticlesOffBehaviour
{
    Destroy = 0,
    SetInactive = 1,
}

/// <summary>
/// Ends a one-shot effect once its particles have nearly all gone: one frame after it is activated
/// it starts counting the live particles of every system below it, and at
/// <see cref="particlesCountWhenDestroy"/> or fewer it destroys its object or deactivates it (a
/// screen that shows it again clears <see cref="check"/> first).
/// </summary>
public class DestroyObjectOnParticleEnd : Behaviour
{
    public readonly List<ParticleSystem> particles = new();
    public bool check;
    public int particlesCountWhenDestroy = 10;
    public ParticlesOffBehaviour particlesOffBehaviour;

    protected override void Awake() => SceneObject.GetComponentsInChildren(particles, includeInactive: true);

    protected override void Update()
    {
        if (!check)
        {
            check = true;
            return;
        }
        int alive = 0;
        foreach (ParticleSystem system in particles)
            if (IsPresent(system)) alive += system.particleCount;
        if (alive <= particlesCountWhenDestroy) ParticlesOff();
    }

    public void ParticlesOff()
    {
        switch (particlesOffBehaviour)
        {
            case ParticlesOffBehaviour.Destroy:
                Destroy(SceneObject);
                break;
            case ParticlesOffBehaviour.SetInactive:
                SceneObject.SetActive(false);
                check = false;
                break;
        }
    }
}
