namespace Golf;

/// <summary>The coin effect: its burst plays the soft-currency sound.</summary>
public class CoinParticles : CurrencyParticles
{
    protected override void PlaySound() => SoundManager.PlayEffect(static s => s.softCurrencyParticles);
}
