using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The guideline's cull volume and step marker as scene objects carry them.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class GuidelineMarkerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, 2.5f, 22, true)]    // the added collider is a trigger on the default cull layer
    [InlineData(true, 0.75f, 22, false)]   // the scene's collider keeps its settings, only its radius changes
    [InlineData(false, 1f, 7, true)]       // the layer comes from the course's layer table when there is one
    public void A_cull_volume_moves_to_the_cull_layer_and_sizes_its_sphere(bool hasCollider, float radius, int cullLayer, bool trigger)
    {
        if (cullLayer != 22) new SceneObject("Layers").AddComponent<CollisionLayerManager>().cullTrigger = cullLayer;
        var obj = new SceneObject("Cull");
        if (hasCollider) obj.AddComponent<SphereCollider>().Radius = 0.1f;
        obj.AddComponent<GuidelineCullVolume>().radius = radius;
        host.Step();

        Assert.Equal(cullLayer, obj.Layer);
        SphereCollider sphere = Assert.Single(obj.GetComponents<SphereCollider>());
        Assert.Equal(radius, sphere.Radius);
        Assert.Equal(trigger, sphere.IsTrigger);
    }

    [Fact]
    public void A_step_marker_is_placed_and_shown_by_setup_and_hidden_by_hide()
    {
        var obj = new SceneObject("Step");
        GuidelineStep step = obj.AddComponent<GuidelineStep>();
        obj.SetActive(false);
        Quaternion turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        step.Setup(new Vector3(1f, 2f, 3f), turned, new Vector3(0.5f));
        Assert.True(obj.ActiveSelf);
        Assert.Equal(new Vector3(1f, 2f, 3f), obj.Transform.Position);
        Assert.True(Quaternion.Dot(turned, obj.Transform.Rotation) > 0.9999f);
        Assert.Equal(new Vector3(0.5f), obj.Transform.LocalScale);
        step.Hide();
        Assert.False(obj.ActiveSelf);
    }
}
