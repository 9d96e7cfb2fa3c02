namespace Golf;

/// <summary>Where a view goes among the root canvas's children: after every lower or equal layer, before a higher one.</summary>
public enum ESortLayer
{
    MAIN = 20,
    TOP_BAR = 40,
    BLEND = 50,
    POPUP = 60,
    OVER_POPUP = 70,
    OVER_OVER_POPUP = 80,
    ALERT = 100,
    DEBUG = 1000,
}
