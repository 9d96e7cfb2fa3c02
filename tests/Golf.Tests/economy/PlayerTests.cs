/*
 * Feeds server records to a Player through Refresh and checks what it copies, what it refuses and
 * what it puts in the UI queue. The constructor installs a Model holding only the coin reward
 * settings and disposes any existing UIQueue, because both are static and a gift left by another
 * test would be counted here. Dispose clears the same two again. Most checks then read the
 * player's fields or count the queue's coin reward elements.
 */
using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The wallet's copy of the server's record: the low-coins gift's queueing, the trophies' guard, the price tests.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PlayerTests : IDisposable
{
    private const int Trigger = 20;
    private readonly Player player = new();

    public PlayerTests()
    {
        Model.instance = new Model { coinRewardTrigger = Trigger, coinRewardAmount = 100 };
        UIQueue.instance?.Dispose();
    }

    public void Dispose()
    {
        Model.instance = null;
        UIQueue.instance?.Dispose();
    }

    /// <summary>
    /// Defaults describe a valid record, so a test varies just the gold and, where needed, the
    /// trophies.
    /// </summary>
    private static PlayerMessage Record(int gold, double trophies = 10) =>
        new() { Id = 7, Name = "Ada", Gold = gold, HardCurrency = 4, Trophies = trophies, ChangeNameLeft = 1, FacebookUserId = "" };

    /// <summary>
    /// Filters by priority, which identifies the coin reward among other queued elements.
    /// </summary>
    private static int QueuedGifts() => UIQueue.Get().elements.Count(e => e.priority == (int)UIQueueElementType.COIN_REWARD);

    [Theory]
    [InlineData(new[] { Trigger }, 1)]
    [InlineData(new[] { Trigger + 1 }, 0)]
    [InlineData(new[] { 5, 0, Trigger }, 1)] // low records before the gift ends: one element
    [InlineData(new[] { 50, 3, 60 }, 1)]
    public void The_low_coins_gift_is_queued_once_per_low_spell(int[] balances, int queued)
    {
        // A balance equal to the trigger of 20 is low and 21 is not. With 50, 3, 60 the gift is
        // queued at 3; the later 60 neither removes it nor resets lowCoinsTriggered, so the count
        // stays 1 and the flag true.
        foreach (int gold in balances) player.Refresh(Record(gold));
        Assert.Equal(queued, QueuedGifts());
        Assert.Equal(queued == 1, player.lowCoinsTriggered);
    }

    [Fact]
    public void After_the_gift_ends_the_next_low_record_queues_it_again()
    {
        player.Refresh(Record(0));
        // Emptying the queue first means the count of 1 below can come only from the second low
        // record.
        UIQueue.Get().elements.Clear();
        player.lowCoinsTriggered = false; // what the gift does when it ends
        player.Refresh(Record(Trigger));
        Assert.Equal(1, QueuedGifts());
    }

    [Fact]
    public void The_gift_waits_for_the_main_screen()
    {
        player.Refresh(Record(0));
        UIQueue.Element gift = Assert.Single(UIQueue.Get().elements);
        // The element is queued at once, but its predicate holds it back: no main screen exists in
        // this test, so it answers false.
        Assert.False(gift.predicate());
    }

    [Fact]
    public void A_negative_trophy_count_keeps_the_old_one_while_the_rest_changes_and_listeners_hear_it()
    {
        player.Refresh(Record(100, trophies: 42));
        var heard = new List<Player>();
        player.OnChange += heard.Add;
        // Trophies of -1 fail the guard and leave 42 in place, while the name, both currencies,
        // the rename count and the Facebook id are still taken from the record.
        player.Refresh(new PlayerMessage { Id = 7, Name = "Bo", Gold = 300, HardCurrency = 9, Trophies = -1, ChangeNameLeft = 0, FacebookUserId = "fb" });
        Assert.Equal((42.0, "Bo", 300, 9, 0, "fb"), (player.trophies, player.playerName, player.softCurrency, player.hardCurrency, player.changeNameLeft, player.facebookId));
        // Several fields changed, yet the listener is called once, with the player itself.
        Assert.Equal([player], heard);
        Assert.False(player.CanChangeName);
        Assert.True(player.IsFbConnected);
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(100, 101, false)]
    [InlineData(0, 0, true)]
    public void A_price_is_affordable_when_the_balance_reaches_it(int balance, int price, bool affordable)
    {
        // Both currencies get the same balance so that one row covers both price tests, including
        // the exact match at 100 and the free item at 0.
        player.softCurrency = balance;
        player.hardCurrency = balance;
        Assert.Equal(affordable, player.HasEnoughSC(price));
        Assert.Equal(affordable, player.HasEnoughHC(price));
    }

    [Fact]
    public void Before_the_login_the_record_is_empty()
    {
        Assert.Equal((0L, null, 0, 0), (player.playerID, player.playerName, player.softCurrency, player.hardCurrency));
        Assert.False(player.IsFbConnected);
    }
}
