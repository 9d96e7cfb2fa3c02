using Golf.Platform;

namespace Golf;

/// <summary>
/// A shared currency effect (coins, pearls, stars): an animator with the triggers "Burst" and
/// "Idle", flown into its counter by its <see cref="ParticleNavigator"/> when it has one.
/// </summary>
public class CurrencyParticles : Behaviour
{
    public ParticleNavigator? particleNavigator;
    public Animator? animator;

    protected override void Awake() => animator ??= GetComponent<Animator>();

    /// <summary>Bursts the effect; onParticlesEnd runs when its navigator is disabled (replacing any earlier callback).</summary>
    public void PlayParticles(Action? onParticlesEnd)
    {
        if (particleNavigator is not null) particleNavigator.onParticlesDisable = onParticlesEnd;
        animator?.ResetTrigger("Idle");
        animator?.SetTrigger("Burst");
        PlaySound();
    }

    public void StopParticles() => animator?.SetTrigger("Idle");

    protected virtual void PlaySound()
    {
    }
}
