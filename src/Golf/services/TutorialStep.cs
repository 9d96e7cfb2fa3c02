namespace Golf;

/// <summary>The steps of the first-time experience reported to the server's statistics, by number.</summary>
public enum TutorialStep
{
    GAME_LOADING = 1,
    GAME_LOADED = 2,
    SHOW_RODO_WINDOW = 3,
    RODO_ACCEPTED = 4,
    INIT_RESPONSE = 5,
    LEVEL_2_LOADED = 12,
    BALL_PICKER_SHOWN = 13,
    BALL_SELECTED = 14,
}
