namespace Golf;

/// <summary>
/// The steps of a new player's way through the first-time tutorial and the first duel, reported to
/// the server's statistics: the member's name is the step's name, its value the step's order.
/// </summary>
public enum TutorialStep
{
    GAME_LOADING = 1,
    GAME_LOADED = 2,
    SHOW_RODO_WINDOW = 3,
    RODO_ACCEPTED = 4,
    INIT_RESPONSE = 5,
    LEVEL_1_LOADED = 6,
    PULL_STARTED = 7,
    BALL_HIT = 8,
    BALL_IN_HOLE = 9,
    LEVEL_1_SUMMARY = 10,
    LEVEL_2_LOADING = 11,
    LEVEL_2_LOADED = 12,
    BALL_PICKER_SHOWN = 13,
    BALL_SELECTED = 14,
    BUFF_CLICK = 15,
    PULL_STARTED_2 = 16,
    BALL_HIT_2 = 17,
    BALL_IN_HOLE_2 = 18,
    LEVEL_2_SUMMARY = 19,
    NEXT_CLICK = 20,
    MATCHING_WINDOW_LOADED = 21,
    LEVEL_3_LOADED = 22,
    PULL_STARTED_3 = 23,
    BALL_HIT_3 = 24,
    BALL_IN_HOLE_3 = 25,
    LEVEL_3_SUMMARY = 26,
    MAIN_SCREEN = 27,
    CHEST_OPENED = 28,
    RATE_US_CLOSED = 29,
    FIRST_DUEL_STARTED = 30,
}
