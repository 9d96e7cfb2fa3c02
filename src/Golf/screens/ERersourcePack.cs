namespace Golf;

/// <summary>The currency a not-enough-currency popup offers to top up.</summary>
public enum ERersourcePack
{
    SoftCurrency = 0,
    HardCurrency = 1,
    Powerplays = 2,
}
