using Golf.Platform;

namespace Golf;

/// <summary>The shared currency effects of the first scene, reached through the global manager.</summary>
public class ParticlesController : Behaviour
{
    public CurrencyParticles? coinParticles1;
    public CurrencyParticles? coinParticles2;
    public CurrencyParticles? coinParticles3;
    public CurrencyParticles? coinParticles4;
    public CurrencyParticles? pearlParticles;
    public CurrencyParticles? starsParticles;

    /// <summary>Stops the first two coin effects, the pearls and the stars (the third and fourth coins are left alone).</summary>
    public void StopAllParticles()
    {
        coinParticles1?.StopParticles();
        coinParticles2?.StopParticles();
        pearlParticles?.StopParticles();
        starsParticles?.StopParticles();
    }
}
