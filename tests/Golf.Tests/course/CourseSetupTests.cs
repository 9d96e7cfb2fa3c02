/*
 * Checks the pieces a course is set up from, in small scenes built by hand: weighted set pickers,
 * the ball's resting place at the start marker, ground behaviour handed to affectors, the level's
 * robot path, collision masks and the id order the draw relies on. Only the surface test steps the
 * host, since its hand-over happens at start; the others call the code directly and read the
 * result at once. xunit makes a new instance for each test, so each has its own host, disposed
 * when it ends.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class CourseSetupTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the picker on an inactive object and activates it only once the sets have their
    /// weights and items, so that waking up finds them complete. items[i] belongs to the set with
    /// weights[i].
    /// </summary>
    private static (RandomSetPicker picker, SceneObject[] items) Picker(params float[] weights)
    {
        var obj = SceneObject.CreateInactive("Picker");
        var items = new SceneObject[weights.Length];
        for (int i = 0; i < weights.Length; i++)
        {
            items[i] = new SceneObject("Item" + i);
            var set = obj.AddComponent<RandomSet>();
            set.weight = weights[i];
            set.items.Add(items[i]);
        }
        var picker = obj.AddComponent<RandomSetPicker>();
        obj.SetActive(true);
        return (picker, items);
    }

    /// <summary>
    /// The draw is scaled by the sum of the weights and then walked through the sets, taking off
    /// each weight it passes. With weights 1 and 3, r = 0.2501 gives x = 1.0004, which passes the
    /// first set and falls in the second. With three weights of 1, r = 1.5 gives 4.5, which passes
    /// them all and stays on the last.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 3f }, 0f, 0)]
    [InlineData(new[] { 1f, 3f }, 0.25f, 0)] // x = 1 equals the first weight
    [InlineData(new[] { 1f, 3f }, 0.2501f, 1)]
    [InlineData(new[] { 1f, 3f }, 1f, 1)]
    [InlineData(new[] { 0f, 0f, 0f }, 0.7f, 0)] // all weights 0: x = 0 picks the first
    [InlineData(new[] { 1f, 1f, 1f }, 0.5f, 1)]
    [InlineData(new[] { 1f, 1f, 1f }, 1.5f, 2)] // past the end: the last set
    public void A_pick_shows_exactly_the_set_the_draw_falls_on(float[] weights, float r, int expected)
    {
        var (picker, items) = Picker(weights);
        Assert.All(items, item => Assert.False(item.ActiveSelf)); // hidden at creation
        picker.SetRandom(r);
        for (int i = 0; i < items.Length; i++) Assert.Equal(i == expected, items[i].ActiveSelf);
    }

    [Fact]
    public void A_picker_without_sets_shows_and_hides_nothing_and_keeps_its_last_value()
    {
        var obj = new SceneObject("Empty");
        var shown = new SceneObject("Shown", obj.Transform);
        var hidden = new SceneObject("Hidden", obj.Transform);
        hidden.SetActive(false);
        var picker = obj.AddComponent<RandomSetPicker>();
        picker.SetRandom(0.5f);
        Assert.True(shown.ActiveSelf);
        Assert.False(hidden.ActiveSelf);
        Assert.True(obj.ActiveSelf);
        // The 0.5 passed in is not stored when there is no set to pick from.
        Assert.Equal(0f, picker.random);
    }

    [Fact]
    public void Show_clicked_shows_that_set_alone()
    {
        var (picker, items) = Picker(1f, 1f, 1f);
        // The first set is shown beforehand, so the click has to hide it as well as show the
        // third.
        picker.SetRandom(0f);
        picker.SceneObject.GetComponents<RandomSet>()[2].OnShowClicked();
        Assert.Equal([false, false, true], items.Select(i => i.ActiveSelf));
    }

    [Theory]
    [InlineData(0.5f, 0, true)]
    [InlineData(0.99f, 0, true)]
    [InlineData(1.5f, 0, false)] // the ground is more than one unit down
    [InlineData(0.5f, 5, false)] // only the default layer counts as ground
    public void The_ball_rests_on_the_ground_just_under_the_start_marker_or_at_the_marker(float depth, int layer, bool onGround)
    {
        var ground = new SceneObject("Ground") { Layer = layer };
        // The box is 1 high and centred at -0.5, which puts its top at y = 0 and makes depth the
        // marker's height above the ground.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(10, 1, 10);
        var marker = new SceneObject("Start");
        marker.Transform.Position = new Vector3(1, depth, 2);
        var start = marker.AddComponent<StartLocation>();
        Vector3 spawn = start.FindRestingSpawnLocation(0.25f);
        // On the ground the height is the 0.25 passed in plus a gap of 0.01, whatever the marker's
        // height; otherwise the marker's position comes back unchanged.
        Assert.Equal(onGround ? new Vector3(1, 0.26f, 2) : marker.Transform.Position, spawn);
    }

    [Fact]
    public void A_surface_hands_its_ground_behaviour_to_its_environment_affector_at_start()
    {
        var sand = new TerrainParams { minVelocity = 0.2f, damping = 4f, bounce = 0.3f, linearDampingCurve = AnimationCurve.Constant(0, 30, 3) };
        var withParams = new SceneObject("Bunker").AddComponent<Terrain>();
        withParams.terrainParams = sand;
        // This object already has an affector, which must take the values itself instead of
        // getting a second one beside it.
        var existing = new SceneObject("Green");
        var own = existing.AddComponent<EnvironmentAffector>();
        existing.AddComponent<Terrain>().terrainParams = sand;
        var bare = new SceneObject("Bare").AddComponent<Terrain>();
        host.Step();

        var affector = withParams.GetComponent<EnvironmentAffector>()!;
        Assert.Equal((0.2f, 4f, 0.3f), (affector.minLinearVelocity, affector.linearDampingMult, affector.restitutionScale));
        Assert.Same(sand.linearDampingCurve, affector.linearDampingCurve);
        Assert.Same(sand.angularDampingCurve, affector.angularDampingCurve);
        Assert.Equal(4f, own.linearDampingMult);
        Assert.Single(existing.GetComponents<EnvironmentAffector>());
        // A surface with no terrain parameters set gets no affector.
        Assert.Null(bare.GetComponent<EnvironmentAffector>());
        Assert.Equal(0, bare.Priority);
    }

    [Fact]
    public void A_level_without_a_robot_path_gets_an_empty_one_with_a_warning()
    {
        using var log = new LogCapture();
        var level = new SceneObject("Level").AddComponent<Level>();
        RobotPath path = level.RobotPath;
        Assert.False(path.IsValid);
        Assert.Same(path, level.RobotPath);
        Assert.Same(level.SceneObject, path.SceneObject);
        // One entry after two reads: the first read adds the path and warns, the second finds it
        // there.
        Assert.Single(log.Entries, e => e.Message == "Missing RobotPath. Adding empty." && e.Type == LogType.Warning);
    }

    /// <summary>
    /// 33 % 32 is 1, so layer 33 sets bit 1. No layers give 0, whose inverse has every bit set.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10 }, 1 << 10)]
    [InlineData(new[] { 33 }, 1 << 1)]
    [InlineData(new[] { 13, 19 }, (1 << 13) | (1 << 19))]
    [InlineData(new int[0], 0)]
    public void Masks_take_each_layer_modulo_32(int[] layers, int mask)
    {
        Assert.Equal(mask, CollisionLayerManager.GetMask(layers));
        Assert.Equal(~mask, CollisionLayerManager.GetInverseMask(layers));
    }

    [Fact]
    public void Every_layer_but_the_ball_layers()
    {
        var layers = new SceneObject("Layers").AddComponent<CollisionLayerManager>();
        int mask = layers.AllExceptBallsLayer;
        Assert.Equal(0, mask & (1 << 13));
        Assert.Equal(0, mask & (1 << 19));
        // -1 has all 32 bits set, so this proves that bits 13 and 19 are the only ones missing.
        Assert.Equal(-1, mask | (1 << 13) | (1 << 19));
    }

    [Fact]
    public void Guid_order_is_the_order_of_the_lower_case_text()
    {
        // The values catch comparisons that stray from the text: 7fffffff and 80000000 swap if the
        // first group is read as signed, and 0100 and 00ff swap if the fourth group's two bytes
        // are read in reverse.
        var ids = new[]
        {
            "ffffffff-0000-0000-0000-000000000000", "7fffffff-0000-0000-0000-000000000000", "80000000-0000-0000-0000-000000000000",
            "00000000-8000-0000-0000-000000000000", "00000000-0000-ffff-0000-000000000000", "00000000-0000-0000-0100-000000000000",
            "00000000-0000-0000-00ff-000000000000", "00000000-0000-0000-0000-000000000001",
        }.Select(Guid.Parse).ToList();
        var objects = ids.Select(id =>
        {
            var obj = new SceneObject(id.ToString());
            obj.AddComponent<PersistentId>().id = id;
            return obj.AddComponent<RandomObstacle>();
        }).ToList();
        // Ordinal order puts the digits before a to f, so for texts of equal length it is the
        // order of the hexadecimal values. The objects are named after their ids to allow the
        // comparison by name.
        Assert.Equal(ids.Select(i => i.ToString()).Order(StringComparer.Ordinal), CourseRandomness.SortedById(objects).Select(o => o.SceneObject.Name));
    }
}
