namespace Golf;

/// <summary>The pearl effect: its burst sounds.</summary>
public class PearlParticles : CurrencyParticles
{
    public SoundManager.PlumeSound? sound;

    protected override void PlaySound() => SoundManager.PlayEffect(_ => sound);
}
