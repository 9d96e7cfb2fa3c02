namespace Golf.Server.Tests;

/// <summary>The player store's checked changes: nothing is half made and a refused change leaves the record as it was.</summary>
public sealed class PlayerStoreTests : IDisposable
{
    private static readonly PlayerRecord Start = new(20, 12, 1, 1);
    private readonly PlayerStore store = PlayerStore.InMemory();

    public PlayerStoreTests() => store.Ensure(1, Start, new Dictionary<int, int> { [2] = 1 });

    public void Dispose() => store.Dispose();

    [Fact]
    public void A_second_ensure_keeps_the_record_and_its_balls()
    {
        store.TakeBall(1, 2);
        Assert.Equal(Start, store.Ensure(1, new PlayerRecord(999, 999, 3, 5), new Dictionary<int, int> { [2] = 50 }));
        Assert.Equal(new Dictionary<int, int> { [2] = 0 }, store.Balls(1));
    }

    [Theory]
    [InlineData(20, 100, new[] { true, false }, 120)] // the gift lifts the coins out of the low spell
    [InlineData(200, 50, new[] { true, false }, 70)] // still low after it: the spell's one gift is taken
    [InlineData(19, 100, new[] { false }, 20)]
    public void The_coin_gift_comes_once_per_low_spell(int trigger, int amount, bool[] granted, int coins)
    {
        Assert.Equal(granted, granted.Select(_ => store.GrantCoinGift(1, trigger, amount)));
        Assert.Equal(coins, store.Find(1)!.Coins);
    }

    [Fact]
    public void A_pack_beyond_the_pearls_and_a_ball_not_held_change_nothing()
    {
        Assert.False(store.BuyBalls(1, 13, 3, 5));
        Assert.True(store.TakeBall(1, 2));
        Assert.False(store.TakeBall(1, 2));
        Assert.False(store.TakeBall(1, 3));
        Assert.True(store.BuyBalls(1, 12, 2, 5));
        Assert.Equal((0, 5), (store.Find(1)!.Pearls, store.Balls(1)[2]));
        Assert.False(store.BuyBalls(2, 0, 2, 5)); // a player without a record pays nothing and gets nothing
        Assert.Empty(store.Balls(2));
    }

    [Fact]
    public void A_tutorial_counts_down_from_its_record_or_its_showings_and_stops_at_0()
    {
        Assert.Equal([1, 0, 0], new[] { 2, 2, 2 }.Select(showings => store.FinishTutorial(1, 4, showings)));
        Assert.Equal(new Dictionary<int, int> { [4] = 0 }, store.Tutorials(1));
    }
}
