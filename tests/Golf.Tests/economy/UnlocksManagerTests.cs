/*
 * Checks how UnlocksManager combines the arena sent by the server with the arena stored in the
 * settings as already shown. Init takes the first update and OnUnlocksUpdate the later ones;
 * IsLocked follows the stored arena, so a newly opened arena stays locked until the caller writes
 * ArenaIdFromSettings. The constructor opens the settings in a temporary folder of its own and
 * counts both events, and Dispose empties the settings before deleting the folder.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Arena unlocks: the server's arena and trophies, and the arena shown as unlocked kept in the settings.</summary>
[Collection(SettingsStateCollection.Name)]
public sealed class UnlocksManagerTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test an empty store, which the first-start cases depend on.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "golf-unlocks-" + Guid.NewGuid().ToString("N"));
    private readonly UnlocksManager unlocks = new();
    private int unlocked;
    private int changed;
    private readonly List<int> arenaSeenByUnlock = [];

    public UnlocksManagerTests()
    {
        Settings.Open(folder);
        unlocks.OnRoomUnlocked += () =>
        {
            unlocked++;
            // Reads the arena at the moment of the event, to show whether it fires before or after
            // currentArenaId changes.
            arenaSeenByUnlock.Add(unlocks.currentArenaId);
        };
        unlocks.OnChange += () => changed++;
    }

    public void Dispose()
    {
        Settings.DeleteAll();
        Settings.Save(); // nothing left to write at exit into the deleted folder
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private static UnlocksUpdate Update(int arena, params (int Room, int Trophies)[] trophies)
    {
        var update = new UnlocksUpdate { CurrentArenaId = arena };
        foreach ((int room, int count) in trophies) update.RoomTrophies.Add(new UnlocksUpdate.Types.RoomTrophies { RoomId = room, Trophies = count });
        return update;
    }

    [Fact]
    public void A_first_start_shows_every_open_arena_unlocked_without_an_animation()
    {
        unlocks.Init(Update(3));
        Assert.Equal(3, UnlocksManager.ArenaIdFromSettings);
        Assert.Equal(0, unlocked);
        Assert.Equal([false, false, false, true], new[] { 1, 2, 3, 4 }.Select(unlocks.IsLocked));
    }

    [Fact]
    public void An_arena_opened_by_the_server_stays_locked_until_its_animation_stores_it()
    {
        // A stored arena makes this a later start, so Init does not take the first-start path.
        UnlocksManager.ArenaIdFromSettings = 2;
        unlocks.Init(Update(2));
        unlocks.OnUnlocksUpdate(Update(3));
        Assert.Equal(1, unlocked);
        // The event fires while currentArenaId is still 2; the new value 3 is visible only
        // afterwards.
        Assert.Equal([2], arenaSeenByUnlock);
        Assert.Equal(3, unlocks.currentArenaId);
        // The stored arena is still 2, so 3 counts as locked even though the server has opened it.
        Assert.True(unlocks.IsLocked(3));
        UnlocksManager.ArenaIdFromSettings = unlocks.currentArenaId;
        Assert.False(unlocks.IsLocked(3));
    }

    [Fact]
    public void A_repeated_arena_only_changes_and_the_trophies_are_replaced()
    {
        // Room 1 appears twice and the later entry, 310, wins.
        unlocks.Init(Update(2, (1, 300), (2, 40), (1, 310)));
        Assert.Equal(310, unlocks.RoomTrophies(1));
        unlocks.OnUnlocksUpdate(Update(2, (2, 55)));
        Assert.Equal(0, unlocked);
        // Init and the update each raise OnChange once, even with the arena unchanged.
        Assert.Equal(2, changed);
        // The second update omits room 1, so its 310 is dropped, not merged; a room without an
        // entry reads as 0.
        Assert.Equal((0, 55, 0), (unlocks.RoomTrophies(1), unlocks.RoomTrophies(2), unlocks.RoomTrophies(9)));
    }

    [Fact]
    public void With_nothing_shown_yet_every_arena_counts_as_locked()
    {
        Assert.Equal(-1, UnlocksManager.ArenaIdFromSettings);
        Assert.True(unlocks.IsLocked(1));
    }
}
