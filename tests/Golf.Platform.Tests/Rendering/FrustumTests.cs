using System.Numerics;

namespace Golf.Platform.Tests;

/// <summary>The view test that lets the drawer skip what a camera cannot show.</summary>
public sealed class FrustumTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]       // straight ahead
    [InlineData(0f, 0f, -10f, 1f, false)]     // behind the camera
    [InlineData(0f, 0f, 0.2f, 0.05f, false)]  // before the near plane
    [InlineData(0f, 0f, 0f, 1f, true)]        // around the camera, through the near plane
    [InlineData(14f, 0f, 10f, 1f, false)]     // right of the view (at 16:9 and 60 degrees up and down, it is 10.26 wide each side at depth 10)
    [InlineData(10.9f, 0f, 10f, 1f, true)]    // its centre just outside the right edge, its side inside
    [InlineData(0f, -30f, 10f, 1f, false)]    // far below
    [InlineData(0f, 0f, 200f, 1f, false)]     // beyond the far plane
    [InlineData(0f, 0f, 100.5f, 1f, true)]    // across the far plane
    public void A_box_is_outside_only_when_it_lies_wholly_beyond_one_plane(float x, float y, float z, float half, bool inside)
    {
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.fieldOfView = 60f;
        eye.nearClipPlane = 0.3f;
        eye.farClipPlane = 100f;
        Backend.SetScreenSize(1280, 720);
        var frustum = new Frustum(eye.WorldToCameraMatrix * eye.ProjectionMatrix);
        Assert.Equal(inside, frustum.Intersects(new Bounds(new Vector3(x, y, z), new Vector3(2f * half))));
    }

    [Fact]
    public void A_turned_and_moved_camera_sees_what_lies_before_it()
    {
        var eye = new SceneObject("Eye").AddComponent<Camera>();
        eye.Transform.Position = new Vector3(5f, 3f, 0f);
        eye.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        Assert.True(Vector3.Distance(Vector3.UnitX, eye.Transform.Forward) < 1e-4f);
        var frustum = new Frustum(eye.WorldToCameraMatrix * eye.ProjectionMatrix);
        Assert.True(frustum.Intersects(new Bounds(new Vector3(15f, 3f, 0f), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(5f, 3f, 10f), Vector3.One)));
        Assert.False(frustum.Intersects(new Bounds(new Vector3(-5f, 3f, 0f), Vector3.One)));
    }
}
