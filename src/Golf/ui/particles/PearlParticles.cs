namespace Golf;

/// <summary>The pearl effect: its burst plays the hard-currency sound.</summary>
public class PearlParticles : CurrencyParticles
{
    protected override void PlaySound() => SoundManager.PlayEffect(static s => s.hardCurrencyParticles);
}
