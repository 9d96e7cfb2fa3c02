using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A shared currency effect (coins, pearls, stars): an animator with the triggers "Burst" and
/// "Idle", flown into its counter by its <see cref="ParticleNavigator"/> when it has one.
/// </summary>
public class CurrencyParticles : Behaviour
{
    public const string BURST_TRIGGER = "Burst";

    /// <summary>The object put at the path's start; this effect's own object when unset.</summary>
    public SceneObject? particles;
    /// <summary>The path's bend and end; the navigator's middle and destination when unset.</summary>
    public Transform? middlePoin;
    public Transform? endPoint;
    public ParticleNavigator? particleNavigator;
    public Animator? animator;

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        middlePoin ??= particleNavigator?.middle;
        endPoint ??= particleNavigator?.destination;
    }

    /// <summary>Aims the flight: starts at start, bends at middle, ends at end (any point left out stays where it is).</summary>
    public void SetParticles(Transform? start, Transform? middle, Transform? end)
    {
        if (start is not null) (particles ?? SceneObject).Transform.Position = start.Position;
        if (middle is not null && middlePoin is not null) middlePoin.Position = middle.Position;
        if (end is not null && endPoint is not null) endPoint.Position = end.Position;
    }

    /// <summary>The same with world positions.</summary>
    public void SetParticles(Vector3 start, Vector3 middle, Vector3 end)
    {
        (particles ?? SceneObject).Transform.Position = start;
        if (middlePoin is not null) middlePoin.Position = middle;
        if (endPoint is not null) endPoint.Position = end;
    }

    /// <summary>Bursts the effect; onParticlesEnd runs when its navigator is disabled (replacing any earlier callback).</summary>
    public void PlayParticles(Action? onParticlesEnd)
    {
        if (particleNavigator is not null) particleNavigator.onParticlesDisable = onParticlesEnd;
        animator?.ResetTrigger("Idle");
        animator?.SetTrigger(BURST_TRIGGER);
        PlaySound();
    }

    public void StopParticles() => animator?.SetTrigger("Idle");

    protected virtual void PlaySound()
    {
    }
}
