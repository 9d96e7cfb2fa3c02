/*
 * Measures frame updates and bonus reads on managers whose state comes from responses built by
 * hand. Setup loads the shared model, passes one response to each manager and reads one bonus. The
 * benchmarks then reuse those same managers on every call, so state carries over between calls.
 */
using BenchmarkDotNet.Attributes;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// The economy's per-frame work in steady state: the chests manager's frame with four slots (one
/// unlocking, deadlines pending), the shop manager's countdown frame, and a shot's read of the cached
/// collection bonus. Each should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EconomyFrameBenchmarks
{
    private readonly ChestsManager chests = new();
    private readonly ShopManager shop = new();
    private readonly GearManager gear = new();

    [GlobalSetup]
    public void Setup()
    {
        Model.instance = Model.FromJson(ContentFolder.ReadAllText("config/model.json"));
        // The nearest deadline is 600 seconds off, so a run shorter than that measures waiting
        // timers, not expiring ones.
        var state = new ChestsResponse { SecondsToDuelChestOpen = 3600, SecondsToNextFreeChest = 7200, SecondsToNextRoundChest = 600 };
        state.DuelChests.Add(new Chest { Id = 11, IsOpening = true, Items = { new Item { Type = "sc", Quantity = 20 } } });
        state.DuelChests.Add(new Chest { Id = 12, Items = { new Item { Type = "sc", Quantity = 40 } } });
        state.DuelChests.Add(new Chest());
        state.DuelChests.Add(new Chest { Id = 11, Items = { new Item { Type = "gear", ModelId = 302, Quantity = 4 } } });
        state.RoundChests.Add(new Chest { Id = 15 });
        chests.OnChestsResponse(state);
        shop.OnShopResponse(new ShopResponse { SecondsToDealsEnd = 86400 });
        // Piece 301 is listed below but not in this bag, so the collection holds one piece more
        // than the preset uses.
        var pieces = new GearResponse { Preset = new GearPreset { Bag = { 101, 201, 302, 401, 501 } } };
        foreach (int club in new[] { 101, 201, 301, 302, 401, 501 })
            pieces.Pieces.Add(new Com.Quillmoor.Plume.Golf.Messages.GearPiece { ModelId = club, Level = 1, Quantity = 3 });
        gear.OnGearResponse(pieces);
        // A first read here keeps its one-time work out of the measured Iron reads.
        gear.GetCollectionBonus((int)EGearType.Iron);
    }

    /// <summary>
    /// The model is static and would otherwise outlive this class's run.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => Model.instance = null;

    [Benchmark]
    public int ChestsAndShopFrame()
    {
        chests.Update();
        shop.Update();
        return chests.duelChests.Count;
    }

    [Benchmark]
    public float CachedCollectionBonus() => gear.GetCollectionBonus((int)EGearType.Iron) + gear.GetCollectionBonus((int)EGearType.Driver);
}
