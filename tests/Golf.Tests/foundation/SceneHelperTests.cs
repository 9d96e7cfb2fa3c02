/*
 * Checks the scene tree helpers: lookups by name, traversal, component searches, deferred
 * destruction and layer setting, plus a coroutine stub. Most tests start from Tree, which holds
 * two objects named target at different depths, the direct one inactive, so that the result shows
 * which object a helper reached and in what order. The host keeps the scene and its Step ends a
 * frame, which destruction waits for.
 */
using System.Collections;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class SceneHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The label tells apart objects that share a name.
    /// </summary>
    private sealed class Marker : Component
    {
        public string label = "";
    }

    // root
    //   a (Marker "a")
    //     target (Marker "deep")
    //   target (inactive, Marker "direct")
    private static SceneObject Tree()
    {
        // The order of creation is the order of the children, and the expected sequences below
        // rely on it: a first, then the inactive target.
        var root = new SceneObject("root");
        var a = new SceneObject("a", root.Transform);
        a.AddComponent<Marker>().label = "a";
        new SceneObject("target", a.Transform).AddComponent<Marker>().label = "deep";
        var direct = new SceneObject("target", root.Transform);
        direct.AddComponent<Marker>().label = "direct";
        direct.SetActive(false);
        return root;
    }

    [Fact]
    public void Child_lookups_by_name()
    {
        SceneObject root = Tree();
        // Only direct children are considered, so the deeper target inside a is passed over, and
        // being inactive does not hide the match.
        Assert.Equal("direct", root.Transform.GetChildByName<Marker>("target")!.label);
        Assert.Null(root.Transform.GetChildByName("missing"));
        Assert.Null(root.Transform.GetChildByName<Marker>("missing"));
        // Depth first: the match inside the first child wins over a later direct child.
        Assert.Equal("deep", root.GetChildRecursively("target")!.GetComponent<Marker>()!.label);
        // The search starts below the object, so the root does not find itself.
        Assert.Null(root.GetChildRecursively("root"));
    }

    [Fact]
    public void Traversal_and_component_enumeration_are_pre_order_and_include_inactive_objects()
    {
        SceneObject root = Tree();
        var visits = new List<string>();
        // Records name, depth and index among siblings: the deep target is 2/0, the first child of
        // a, and the direct one is 1/1, the second child of the root.
        root.Transform.Traverse((t, p) => visits.Add($"{t.SceneObject.Name}:{p.depth}/{p.childIndex}"));
        Assert.Equal(["root:0/0", "a:1/0", "target:2/0", "target:1/1"], visits);

        Assert.Equal(["a", "deep", "direct"], root.Transform.GetAllComponenentsInChildren<Marker>().Select(m => m.label));
        Assert.Equal(["a", "deep", "direct"], U.FindObjectsOfTypeAll<Marker>().Select(m => m.label));
    }

    [Fact]
    public void Children_are_destroyed_at_the_end_of_the_frame()
    {
        SceneObject root = Tree();
        root.Transform.DestroyChildren();
        // Destruction is only scheduled, so both children are still attached until the host
        // finishes a frame.
        Assert.Equal(2, root.Transform.ChildCount);
        host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        // The marker on the grandchild has gone too, so whole subtrees are destroyed.
        Assert.Empty(U.FindObjectsOfTypeAll<Marker>());
    }

    [Fact]
    public void Layers_are_set_down_the_tree()
    {
        SceneObject root = Tree();
        root.Transform.GetChild(0).SceneObject.SetLayerRecursively(13);
        var layers = new List<int>();
        root.Transform.Traverse((t, _) => layers.Add(t.SceneObject.Layer));
        // Listed parent first: only a and its child received 13, while the root and the other
        // target keep 0. The call on null that follows must return without throwing.
        Assert.Equal([0, 13, 13, 0], layers);
        ((SceneObject?)null).SetLayerRecursively(5);
    }

    [Fact]
    public void The_statistics_request_stub_waits_one_frame()
    {
        // The routine yields null once, which a coroutine runner treats as waiting one frame, and
        // then ends.
        IEnumerator routine = U.SendSorrelRequest(new Dictionary<string, object> { ["turns"] = 3 });
        Assert.True(routine.MoveNext());
        Assert.Null(routine.Current);
        Assert.False(routine.MoveNext());
    }
}
