/*
 * Checks how scenery is hidden when frames are slow and shown again when they are fast, under a
 * per-frame budget kept by the manager. The tests either feed the host chosen frame lengths and
 * let the manager set the budgets, or set the budgets by hand and call SetVisible.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class LevelOfDetailTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly LevelOfDetailManager manager;
    /// <summary>
    /// Order matters: the eight far objects come first and the near one last, and the tests pick
    /// them by index.
    /// </summary>
    private readonly List<LevelOfDetail> objects = [];

    public LevelOfDetailTests()
    {
        manager = new SceneObject("Managers").AddComponent<LevelOfDetailManager>();
        manager.viewer = new SceneObject("Camera").Transform;
        // Eight small objects far away (apparent size 1/100 < 0.02) and one big near one.
        for (int i = 0; i < 8; i++) objects.Add(Scenery($"Far{i}", new Vector3(0, 0, 100)));
        objects.Add(Scenery("Near", new Vector3(0, 0, 10)));
    }

    public void Dispose() => host.Dispose();

    private static LevelOfDetail Scenery(string name, Vector3 position)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().primitive = PrimitiveType.Box; // extents 0.87: the radius stays 1
        obj.AddComponent<MeshRenderer>();
        return obj.AddComponent<LevelOfDetail>();
    }

    private int Hidden => objects.Count(o => !o.isVisible);

    [Fact]
    public void Slow_frames_hide_small_far_objects_at_most_five_a_frame_and_fast_frames_show_them_again()
    {
        host.StepFrames(3, 1d / 60d);
        Assert.Equal(0, Hidden);
        // The time is filtered, so it is compared with a tolerance.
        Assert.Equal(1f / 60f, manager.FrameTime, 0.002f);

        // One slow frame raises the filtered time past 1/45 only after a few frames.
        int frames = 0;
        while (Hidden == 0 && frames++ < 50) host.Step(0.1);
        // The loop stops at the first frame that hides anything, so this counts one frame's work:
        // 5 of the 8.
        Assert.Equal(LevelOfDetailManager.Budget, Hidden);
        host.Step(0.1);
        Assert.Equal(8, Hidden); // the rest of the small ones; the near one stays
        Assert.True(objects[^1].isVisible);
        // The flag alone is not enough; the renderer itself must be off.
        Assert.All(objects.Take(8), o => Assert.False(o.renderers[0].Enabled));

        // At 1/120 s the filtered time needs several frames to fall. Stopping at the first change
        // again isolates one frame, which leaves 8 - 5 = 3 hidden.
        frames = 0;
        while (Hidden == 8 && frames++ < 100) host.Step(1d / 120d);
        Assert.Equal(8 - LevelOfDetailManager.Budget, Hidden);
    }

    [Fact]
    public void The_radius_grows_to_the_largest_renderer_and_never_below_one()
    {
        var big = Scenery("Big", new Vector3(0, 0, 50));
        // Scaled before the first frame, so the radius read after it includes the scale.
        big.Transform.LocalScale = new Vector3(4, 4, 4);
        host.Step();
        Assert.Equal(1f, objects[0].radius);
        // Half extents of 2 on each axis give sqrt(4 + 4 + 4), about 3.46. The unscaled box gives
        // about 0.87 and is raised to 1.
        Assert.Equal(MathF.Sqrt(12f), big.radius, 3);
        Assert.Single(big.renderers);
    }

    [Fact]
    public void Without_a_hide_budget_an_object_stays_visible()
    {
        host.Step();
        manager.numObjectsToHide = 0;
        manager.numObjectsToShow = 0;
        objects[0].SetVisible(false);
        Assert.True(objects[0].isVisible);
        // A budget of one is used up by the first call, so the second object's request has no
        // effect.
        manager.numObjectsToHide = 1;
        objects[0].SetVisible(false);
        objects[1].SetVisible(false);
        Assert.False(objects[0].isVisible);
        Assert.True(objects[1].isVisible);
        Assert.False(manager.CanHide);
    }

    [Fact]
    public void A_show_budget_is_spent_by_the_first_objects_updated_whether_hidden_or_not()
    {
        host.Step();
        manager.numObjectsToShow = 5;
        manager.frameTimeFilter = 0f; // keep the budgets as set
        manager.numObjectsToHide = 0;
        host.Step();
        // All nine objects are visible already, yet the budget of 5 is gone after one frame.
        Assert.Equal(0, manager.numObjectsToShow);
        Assert.Equal(0, Hidden);
    }
}
