namespace Golf;

/// <summary>The coin effect: its burst sounds.</summary>
public class CoinParticles : CurrencyParticles
{
    public SoundManager.PlumeSound? sound;

    protected override void PlaySound() => SoundManager.PlayEffect(_ => sound);
}
