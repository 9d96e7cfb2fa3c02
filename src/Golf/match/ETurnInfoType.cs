namespace Golf;

/// <summary>The kinds of turn callout the HUD shows at a turn's start (the numbers go over the wire).</summary>
public enum ETurnInfoType
{
    youGoFirst = 1,
    opponentGoesFirst = 2,
    yourTurn = 3,
    opponentTurn = 4,
    lastTurn = 5,
    none = 6,
    puttToWin = 7,
}
