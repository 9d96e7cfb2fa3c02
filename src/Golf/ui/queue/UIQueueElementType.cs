namespace Golf;

/// <summary>Kinds of queued announcement; the value is the priority (higher runs first).</summary>
public enum UIQueueElementType
{
    NONE = 0,
    CHANGE_NAME = 1,
    COIN_REWARD = 2,
    OFFER_PACK = 3,
    OFFER_PACK_PARTICLES = 4,
    OFFER_PACK_CHEST = 5,
    ARENA_UNLOCK = 6,
    LEAGUE = 7,
    RATE_US = 8,
    CHEST_TUTORIAL = 9,
    POST_DUEL_ANIMATION = 10,
}
