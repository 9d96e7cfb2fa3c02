/*
 * Builds a rig on a headless host and checks its pose arithmetic, its zoom and pan limits and its
 * hand-over between cameras. Tests of GetLocRotFor or GetClampedLocation read the result straight
 * away. Tests of what reaches the camera set the rig first and then call host.Step, because the
 * pose is written in the late update. The constructor gives each test a new rig whose forward
 * offset is zero, so a test that needs an offset sets its own curve.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The match camera's rig: the pose it builds, the limits it keeps, what its late update writes.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class CameraRigTests : IDisposable
{
    private readonly HeadlessHost host = new();
    /// <summary>
    /// Sits on the same scene object as the camera it drives, so moving the rig's camera moves the
    /// rig's own transform too.
    /// </summary>
    private readonly CameraManager rig;
    private readonly Camera camera;

    public CameraRigTests()
    {
        var eye = new SceneObject("Rig");
        camera = eye.AddComponent<Camera>();
        rig = eye.AddComponent<CameraManager>();
        rig.camera = camera;
        // A zero offset at each zoom leaves the arm alone to decide the position, so expected
        // values need only 16 times the zoom and the pitch.
        rig.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 0f);
    }

    public void Dispose()
    {
        host.Dispose();
        // The shadow distance is static and the rig's late update writes it, so it is put back
        // here; otherwise the value would leak into later tests.
        RenderSettings.ShadowDistance = 40f;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    // With a pitch of p the arm is 16 zoom (0, cos p, sin p) from the pivot, turned by the yaw;
    // the top of the screen (up) and the right are given as world directions.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 16f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)]                       // straight down, +z at the top, +x right
    [InlineData(90f, 0f, 0.5f, 0f, 8f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)]                     // yaw 90: +x at the top
    [InlineData(180f, 0f, 2f, 0f, 32f, 0f, 0f, 0f, -1f, -1f, 0f, 0f)]
    [InlineData(0f, -90f, 1f, 0f, 0f, -16f, 0f, 1f, 0f, 1f, 0f, 0f)]                      // behind the pivot, level, looking along +z
    [InlineData(90f, -45f, 1f, -11.3137f, 11.3137f, 0f, 0.7071f, 0.7071f, 0f, 0f, 0f, -1f)] // lifted behind, looking along the heading +x
    public void The_pose_of_a_rig_stands_on_its_arm_and_looks_at_the_pivot(float angle, float pitch, float zoom,
        float ax, float ay, float az, float ux, float uy, float uz, float rx, float ry, float rz)
    {
        // A constant curve gives the same pitch at any zoom, which lets a row choose pitch and
        // zoom independently.
        rig.zoomAngleCurve = AnimationCurve.Constant(0f, 10f, pitch);
        // A pivot away from the origin makes the test fail if the arm is not added to it.
        var pivot = new Vector3(3f, 1f, -2f);

        rig.GetLocRotFor(pivot, angle, zoom, out Vector3 position, out Quaternion rotation);

        // The looser tolerance covers expected values rounded to four decimals, such as 16 cos 45°
        // = 11.3137.
        Near(pivot + new Vector3(ax, ay, az), position, 1e-3f);
        Near(new Vector3(ux, uy, uz), Quat.Up(rotation), 1e-3f);
        Near(new Vector3(rx, ry, rz), Quat.Right(rotation), 1e-3f);
        // The pivot is dead ahead.
        Near(Vector3.Normalize(pivot - position), Quat.Forward(rotation), 1e-3f);
    }

    [Fact]
    public void The_forward_offset_moves_the_camera_along_the_heading_by_zoom()
    {
        // The offset is scaled by the zoom: 2 × 0.5 = 1 along the heading, which at yaw 90 is +x.
        // The arm adds 16 × 0.5 = 8 of height, giving (1, 8, 0).
        rig.zoomOffsetCurve = AnimationCurve.Constant(0f, 10f, 2f);
        rig.GetLocRotFor(Vector3.Zero, 90f, 0.5f, out Vector3 position, out _);
        Near(new Vector3(1f, 8f, 0f), position);
    }

    [Fact]
    public void The_late_update_writes_the_pose_to_the_camera_and_its_companions_and_eases_the_field_of_view()
    {
        Camera extra = new SceneObject("Extra").AddComponent<Camera>();
        rig.extraCameras = [extra];
        rig.defaultFov = 40f;
        rig.fov = 60f;
        rig.shadowDistanceCurve = AnimationCurve.Linear(0f, 10f, 4f, 50f);
        // With zoom 2 the arm is 32 long and points straight up, so the camera is expected 32
        // above the pivot (1, 0, 2).
        rig.SetAllTransform(new Vector3(1f, 0f, 2f), 0f, 2f);

        host.Step();

        Near(new Vector3(1f, 32f, 2f), camera.Transform.Position);
        Near(camera.Transform.Position, extra.Transform.Position);
        Assert.Equal(0f, Quat.Angle(camera.Transform.Rotation, extra.Transform.Rotation), 3);
        // Each step closes a tenth of the gap to defaultFov: 60 - 0.1 × 20 = 58, and on the second
        // step 58 - 0.1 × 18 = 56.2.
        Assert.Equal(58f, camera.fieldOfView, 4);
        Assert.Equal(58f, extra.fieldOfView, 4);
        Assert.Equal(30f, RenderSettings.ShadowDistance, 4);
        host.Step();
        Assert.Equal(56.2f, camera.fieldOfView, 4);
    }

    /// <summary>
    /// The default bounds are 0.1 and 4. Both ways of setting the zoom, the property and
    /// SetAllTransform, have to clamp, negative input included.
    /// </summary>
    [Theory]
    [InlineData(5f, 4f)]
    [InlineData(0.01f, 0.1f)]
    [InlineData(-3f, 0.1f)]
    [InlineData(1.5f, 1.5f)]
    public void The_zoom_stays_between_its_bounds(float wanted, float kept)
    {
        rig.Zoom = wanted;
        Assert.Equal(kept, rig.Zoom);
        // Going back to 1 first makes sure the second check sees what SetAllTransform wrote and
        // not the value left by the property.
        rig.Zoom = 1f;
        rig.SetAllTransform(Vector3.Zero, 0f, wanted);
        Assert.Equal(kept, rig.zoom);
    }

    /// <summary>
    /// Distance to the centre is taken on the ground plane only. (30, 2, 0) is 30 out and comes
    /// back to 10 with its height of 2, while (6, 3, 8) is exactly 10 out and stays.
    /// </summary>
    [Theory]
    [InlineData(30f, 2f, 0f, 10f, 2f, 0f)]     // pulled back onto the circle, height kept
    [InlineData(0f, -7f, 40f, 0f, -7f, 10f)]
    [InlineData(6f, 3f, 8f, 6f, 3f, 8f)]       // inside: unchanged
    [InlineData(0f, 50f, 0f, 0f, 50f, 0f)]     // right above the centre: unchanged
    public void Gestures_keep_the_pivot_within_the_pan_radius_on_the_ground(float x, float y, float z, float ex, float ey, float ez)
    {
        rig.PanRadius = 10f;
        var location = new Vector3(x, y, z);
        Near(new Vector3(ex, ey, ez), rig.GetClampedLocation(location));
        rig.CameraPivot = location;
        Near(new Vector3(ex, ey, ez), rig.CameraPivot);
        // SetAllTransform is the way round the pan limit: the pivot keeps the location as given,
        // even outside the circle.
        rig.SetAllTransform(location, 0f, 1f);
        Near(location, rig.pivot);
    }

    [Fact]
    public void The_pan_circle_is_measured_around_its_centre()
    {
        rig.PanRadius = 2f;
        rig.panRadiusCenter = new Vector3(10f, 5f, 0f);
        // The point is 10 from the centre along x and is pulled in to 2, so x = 10 + 2 = 12. The
        // height stays the point's own 1 and does not become the centre's 5.
        Near(new Vector3(12f, 1f, 0f), rig.GetClampedLocation(new Vector3(20f, 1f, 0f)));
    }

    /// <summary>
    /// A view tilted down by d degrees corresponds to a curve pitch of d - 90, so 50 matches the
    /// curve's flat stretch at -40 and 30 matches its first key at -60.
    /// </summary>
    [Theory]
    [InlineData(0f, 6.2f, -7.7f, 50f, 0f)]
    [InlineData(0f, 7.2f, -8.9f, 50f, 0f)]
    [InlineData(2f, 5f, -8f, 30f, 0f)]
    [InlineData(-4f, 6f, 3f, 50f, 120f)]
    public void A_course_camera_is_taken_over_in_the_framing_it_was_given(float x, float y, float z, float down, float heading)
    {
        rig.minZoom = 0.2f;
        rig.maxZoom = 2.5f;
        // Between zoom 0.4 and 0.7 the pitch is fixed at -40, so the zoom is free to fit the
        // height. A camera 6.2 up needs 6.2 / (16 cos 40°), about 0.51, which lies inside that
        // stretch.
        rig.zoomAngleCurve = new AnimationCurve(new Keyframe(0.2f, -60f), new Keyframe(0.4f, -40f), new Keyframe(0.7f, -40f), new Keyframe(2.5f, -22f));
        rig.zoomOffsetCurve = AnimationCurve.Linear(0f, 0f, 2.5f, 1f);
        // The rig is off while the tagged camera and the level of detail manager are created, so
        // that turning it on again finds both in place.
        rig.Enabled = false;
        var course = new SceneObject("Start Camera") { Tag = Camera.MainCameraTag };
        var position = new Vector3(x, y, z);
        Quaternion rotation = Quat.Euler(down, heading, 0f);
        course.Transform.SetPositionAndRotation(position, rotation);
        Camera courseCamera = course.AddComponent<Camera>();
        var lod = new SceneObject("Managers").AddComponent<LevelOfDetailManager>();
        rig.Enabled = true;

        host.Step();

        Assert.Same(courseCamera, rig.camera);
        Assert.Same(course.Transform, lod.viewer);
        Near(position, course.Transform.Position, 1e-3f);
        Assert.True(Quat.Angle(rotation, course.Transform.Rotation) < 0.05f, $"turned by {Quat.Angle(rotation, course.Transform.Rotation)}");
        Assert.Equal(heading, rig.angle, 2);
        // Where the curve holds the view's pitch over a range, the zoom puts the pivot on the ground.
        if (down == 50f) Assert.True(MathF.Abs(rig.pivot.Y) < 0.1f, $"the pivot is at {rig.pivot}");
    }

    [Fact]
    public void The_yaw_is_kept_as_set_and_the_heading_of_a_rotation_becomes_the_yaw()
    {
        // The yaw is stored without wrapping: 725 stays 725 and does not become 5.
        rig.Angle = 725f;
        Assert.Equal(725f, rig.Angle);
        // Only the heading is taken from the rotation; the 40 degrees of tilt have no effect on
        // the yaw.
        rig.SetAngleFromRotation(Quat.Euler(40f, 135f, 0f));
        Assert.Equal(135f, rig.angle, 3);
    }

    [Fact]
    public void The_relative_angle_is_the_cameras_heading_minus_the_directions()
    {
        rig.SetAllTransform(Vector3.Zero, 90f, 1f);
        // RelativeAngleY is static and measures from the camera, which gets the new yaw only when
        // the late update has run.
        host.Step();
        Assert.Equal(90f, CameraManager.RelativeAngleY(Vector3.UnitZ), 2);
        Assert.Equal(-90f, CameraManager.RelativeAngleY(-Vector3.UnitZ), 2);
        // The result is a plain difference of headings counted from 0 to 360: -x has heading 270,
        // and 90 - 270 = -180.
        Assert.Equal(-180f, CameraManager.RelativeAngleY(-Vector3.UnitX), 2);
        // The prediction uses the pose passed in, here yaw 180, although the rig itself still
        // stands at 90.
        Assert.Equal(180f, rig.PredictRelativeAngle(Vector3.UnitZ, Vector3.Zero, 180f, 1f), 2);
    }

    [Fact]
    public void The_free_transform_starts_at_the_camera_and_is_kept_in_the_pan_radius()
    {
        // The free transform is read only after a first step, which also puts the camera in its
        // pose for the comparison below.
        host.Step();
        Transform free = rig.freeTransform!;
        Assert.Equal(CameraManager.FreeTransformName, free.SceneObject.Name);
        rig.BeginFreeTransformImmediately();
        Near(camera.Transform.Position, free.Position);
        Assert.Equal(1f, rig.FreeTransformWeight);
        Assert.Equal(1f, rig.targetFreeTransformWeight);
        rig.PanRadius = 3f;
        rig.FreeTransformPosition = new Vector3(0f, 4f, 9f);
        // The free transform obeys the same ground circle as the pivot: z comes back from 9 to 3
        // and the height of 4 is kept.
        Near(new Vector3(0f, 4f, 3f), rig.FreeTransformPosition);
        rig.isFreeTransformControlEnabled = true;
        rig.EndFreeTransform();
        // EndFreeTransform drops the target weight to 0 and gives up control, but the current
        // weight is still 1 right after the call. Only the immediate variant clears it at once.
        Assert.Equal((1f, 0f, false), (rig.FreeTransformWeight, rig.targetFreeTransformWeight, rig.isFreeTransformControlEnabled));
        rig.EndFreeTransformImmediately();
        Assert.Equal(0f, rig.FreeTransformWeight);
    }
}
