namespace Golf;

/// <summary>An element of a recycling list: told which item it now shows, it fills itself from its own data.</summary>
public interface IBarrelChanged
{
    void OnPositionChanged(int i);
}
