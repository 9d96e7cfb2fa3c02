namespace Golf;

public partial class PowerMeter
{
    /// <summary>
    /// The watcher's replay of the shooter's power: the meter is set up for the shooter's club on the
    /// first power of each turn (turn is the match's turn counter), then shows each power received.
    /// </summary>
    public void OnPowerMeterSnapshot(PowerMeterReplicationSnapshot snapshot, int turn)
    {
        if (lastInitTurn != turn)
        {
            lastInitTurn = turn;
            Init();
        }
        currentPower = snapshot.power;
    }
}
