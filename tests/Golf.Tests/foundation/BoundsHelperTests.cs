/*
 * Checks the boxes that GetBounds and GetBoundsWithChildren compute from unit cubes placed at
 * known positions. Each test builds its objects with Box under a headless host, which is disposed
 * afterwards, and compares the result with corners worked out by hand.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class BoundsHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The cube reaches 0.5 to each side of its centre. The position is set after parenting and is
    /// in world space, so the root's height of 5 does not shift the children.
    /// </summary>
    private static SceneObject Box(string name, Vector3 position, Transform? parent = null)
    {
        SceneObject obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.Transform.Position = position;
        obj.AddComponent<MeshFilter>().primitive = PrimitiveType.Box;
        obj.AddComponent<MeshRenderer>();
        return obj;
    }

    [Fact]
    public void Bounds_start_at_the_object_and_grow_by_its_renderers_and_with_children_by_theirs()
    {
        var root = new SceneObject("root");
        root.Transform.Position = new Vector3(0f, 5f, 0f);
        Box("near", new Vector3(1f, 0f, 0f), root.Transform);
        SceneObject far = Box("far", new Vector3(4f, 0f, 0f), root.Transform);
        // Though inactive, this cube sets the right edge: 4 + 0.5 = 4.5. The root's own point
        // supplies the left edge at x = 0 and the top at y = 5.
        far.SetActive(false);

        // No renderer of its own: a point at its position.
        Assert.Equal(new Bounds(new Vector3(0f, 5f, 0f), default), root.GetBounds());
        // The children, the inactive one too, and the root's own position.
        Assert.Equal(Bounds.FromMinMax(new Vector3(0f, -0.5f, -0.5f), new Vector3(4.5f, 5f, 0.5f)), root.GetBoundsWithChildren());

        // The cube's own renderer gives x from -2.5 to -1.5.
        Bounds own = Box("alone", new Vector3(-2f, 0f, 0f)).GetBounds();
        Assert.Equal(Bounds.FromMinMax(new Vector3(-2.5f, -0.5f, -0.5f), new Vector3(-1.5f, 0.5f, 0.5f)), own);
    }

    [Fact]
    public void A_list_of_objects_gives_the_box_around_all_and_an_empty_list_an_empty_box_at_the_origin()
    {
        SceneObject a = Box("a", new Vector3(10f, 0f, 0f)), b = Box("b", new Vector3(-10f, 0f, 0f));
        Bounds both = U.GetBoundsWithChildren([a, b]);
        // The outer faces count, not the centres: -10 - 0.5 and 10 + 0.5.
        Assert.Equal(Bounds.FromMinMax(new Vector3(-10.5f, -0.5f, -0.5f), new Vector3(10.5f, 0.5f, 0.5f)), both);
        Assert.Equal(default, U.GetBoundsWithChildren([]));
    }
}
