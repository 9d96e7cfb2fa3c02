/*
 * Follows point records through the cloud in both directions: a server answer unpacked into the
 * spatial index on OpenLevel, and newly played records packed and sent on Save. The constructor
 * puts the PointCloud and the PointCloudManager on separate objects, so OpenLevel has to connect
 * them before the static forwards or Save have a cloud to work on. The server answer waits in the
 * static cloudPointsResponse, which a logged-in OpenLevel consumes and Dispose clears so that it
 * cannot leak into another test. Other tests query the cloud or PointOctree directly, without a
 * server answer.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The point cloud: its index and queries, the fill from the server's answer and the upload.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PointCloudTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly PointCloud cloud;
    private readonly PointCloudManager manager;

    public PointCloudTests()
    {
        var course = new SceneObject("course");
        cloud = course.AddComponent<PointCloud>();
        manager = new SceneObject("managers").AddComponent<PointCloudManager>();
    }

    public void Dispose()
    {
        PointCloudManager.cloudPointsResponse = null;
        host.Dispose();
    }

    /// <summary>
    /// One record of each kind on the same spot, so a query there can tell them apart only by type.
    /// The order matters: the upload test expects the shot at index 1.
    /// </summary>
    private static Golf.PointData[] AllKinds(Vector3 at) =>
    [
        new Golf.PointData { location = at, weight = 1f, distanceToGoal = 2f, ballLevelId = 7 },
        new Golf.HitPointData { location = at, weight = 1f, distanceToGoal = 3f, impulse = new Vector3(1f, 2f, 3f), ballLevelId = 7 },
        new Golf.WalkerPointData { location = at, weight = 1f, moveLocation = new Vector3(4f, 5f, 6f) },
        new Golf.DestroyerPointData { location = at, weight = 1f },
        new Golf.WindproofPointData { location = at, weight = 1f },
        new Golf.JumpPointData { location = at, weight = 1f },
    ];

    private static CloudPointsResponse Response(IEnumerable<Golf.PointData> points)
    {
        var response = new CloudPointsResponse { SceneName = "Course01" };
        foreach (Golf.PointData point in points) response.Points.Add(point.Pack());
        return response;
    }

    [Fact]
    public void A_response_with_all_six_kinds_fills_the_index_with_six_types_and_a_typed_query_returns_only_shots()
    {
        PointCloudManager.cloudPointsResponse = Response(AllKinds(new Vector3(1f, 0f, 1f)));
        // A Vec3 in the Any list matches none of the six kinds; it must neither stop the fill nor
        // raise the count above 6.
        PointCloudManager.cloudPointsResponse.Points.Add(Any.Pack(new Vec3 { X = 1 })); // another kind: skipped
        manager.OpenLevel(loggedIn: true, "Course01");

        Assert.Same(cloud, manager.Cloud);
        List<Golf.PointData> all = cloud.GetAllPoints();
        Assert.Equal(6, all.Select(p => p.GetType()).Distinct().Count());
        Golf.HitPointData hit = Assert.Single(cloud.GetNearby<Golf.HitPointData>(new Vector3(1f, 0f, 1f), 0.5f));
        Assert.Equal((new Vector3(1f, 2f, 3f), 3f, 7), (hit.impulse, hit.distanceToGoal, hit.ballLevelId));
        Assert.Equal(new Vector3(4f, 5f, 6f), Assert.Single(cloud.GetNearby<Golf.WalkerPointData>(new Vector3(1f, 0f, 1f), 0.5f)).moveLocation);
        // The answer is used up by the fill, and its records do not count as new, or the next Save
        // would send them back to the server.
        Assert.Null(PointCloudManager.cloudPointsResponse);
        Assert.Empty(cloud.newPoints);
    }

    [Fact]
    public void Records_that_are_not_finite_or_lie_outside_the_cube_are_skipped_and_the_rest_kept()
    {
        // The shot has a finite location but an infinite impulse, so the other vectors are checked
        // too. Of the two plain finite locations, 500 is outside the cube and 39 inside it.
        Golf.PointData[] points =
        [
            new Golf.PointData { location = new Vector3(float.NaN, 0f, 0f) },
            new Golf.HitPointData { location = Vector3.Zero, impulse = new Vector3(float.PositiveInfinity, 0f, 0f) },
            new Golf.PointData { location = new Vector3(500f, 0f, 0f) },
            new Golf.PointData { location = new Vector3(39f, -39f, 39f) },
        ];
        PointCloudManager.cloudPointsResponse = Response(points);
        manager.OpenLevel(loggedIn: true, "Course01");
        Assert.Equal(new Vector3(39f, -39f, 39f), Assert.Single(cloud.GetAllPoints()).location);
    }

    [Fact]
    public void Without_a_login_the_cloud_stays_empty_and_the_answer_is_kept()
    {
        PointCloudManager.cloudPointsResponse = Response(AllKinds(Vector3.Zero));
        manager.OpenLevel(loggedIn: false, null);
        Assert.Empty(cloud.GetAllPoints());
        // The answer stays in place, so a later OpenLevel with a login can still use it.
        Assert.NotNull(PointCloudManager.cloudPointsResponse);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(1.999f, false)]
    public void A_record_exactly_at_the_radius_is_returned(float radius, bool found)
    {
        // The record is 3 - 1 = 2 from the query centre, so a radius of 2 includes it and 1.999
        // does not.
        cloud.AddPoint(new Golf.PointData { location = new Vector3(3f, 0f, 0f) });
        Assert.Equal(found, cloud.GetNearby(new Vector3(1f, 0f, 0f), radius).Count == 1);
    }

    [Fact]
    public void Radius_queries_over_many_records_agree_with_a_full_scan_and_the_tree_grows_for_records_past_its_cube()
    {
        var random = new Random(5);
        var points = new List<Golf.PointData>();
        for (int i = 0; i < 3000; i++)
        {
            // x and z run from -60 to 60, which puts many records beyond the starting cube and
            // forces the tree to grow.
            var at = new Vector3(random.NextSingle() * 120f - 60f, random.NextSingle() * 4f, random.NextSingle() * 120f - 60f);
            // This puts 30 records on one point, which no split can ever separate.
            if (i % 100 == 0) at = new Vector3(2f, 1f, 2f); // a pile on one spot must not split without end
            points.Add(new Golf.PointData { location = at });
            cloud.AddPoint(points[^1]);
        }
        Assert.Equal(points.Count, cloud.PointTree.Count);
        var buffer = new List<Golf.PointData>();
        // The centres cover the pile, a place reached only by growth, and the middle.
        foreach (Vector3 centre in new[] { new Vector3(2f, 1f, 2f), new Vector3(-55f, 0f, 50f), new Vector3(0f, 2f, 0f) })
        {
            // The buffer is reused, so the query has to clear it; leftovers from the previous
            // centre would fail the comparison. Sets are compared because the order of results
            // does not matter.
            cloud.GetNearby(centre, 3f, buffer);
            Assert.Equal(points.Where(p => Vector3.Distance(p.location, centre) <= 3f).ToHashSet(), buffer.ToHashSet());
        }
    }

    [Fact]
    public void The_tree_refuses_a_non_finite_or_unreachably_far_record()
    {
        var tree = new PointOctree(80f, Vector3.Zero, 0.3f);
        // A NaN location compares false with every bound, so growing the tree could never bring it
        // inside.
        Assert.False(tree.Add(new Golf.PointData { location = new Vector3(0f, float.NaN, 0f) }));
        Assert.False(tree.Add(new Golf.PointData { location = new Vector3(1e9f, 0f, 0f) }));
        // 1000 is outside the 80 cube but within reach of growth, unlike 1e9. Refused records
        // leave Count alone.
        Assert.True(tree.Add(new Golf.PointData { location = new Vector3(1000f, 0f, 0f) }));
        Assert.Equal(1, tree.Count);
    }

    [Fact]
    public void Save_sends_the_new_records_once_and_nothing_with_nothing_new_or_when_not_logged_in()
    {
        var sent = new List<IMessage>();
        manager.OpenLevel(loggedIn: true, "Course02");
        manager.Save(loggedIn: true, sent.Add);
        Assert.Empty(sent);

        foreach (Golf.PointData point in AllKinds(Vector3.One)) PointCloudManager.AddNewPoint(point);
        // Saving while logged out sends nothing and keeps the new records, so the next save still
        // carries all six.
        manager.Save(loggedIn: false, sent.Add);
        Assert.Empty(sent);
        manager.Save(loggedIn: true, sent.Add);
        // The first send empties newPoints, so this second call adds no message.
        manager.Save(loggedIn: true, sent.Add);

        var save = (SaveCloudPoints)Assert.Single(sent);
        Assert.Equal("Course02", save.SceneName);
        Assert.Equal(6, save.Points.Count);
        // Packing keeps the concrete kind: the type URL names HitPointData and not its base.
        Assert.Equal("type.googleapis.com/com.quillmoor.plume.golf.messages.HitPointData", save.Points[1].TypeUrl);
        Assert.Empty(cloud.newPoints);
    }

    [Fact]
    public void Without_a_manager_the_ball_s_forwards_do_nothing()
    {
        // This removes the manager made in the constructor. xUnit calls Dispose again after the
        // test, so the host must bear being disposed twice.
        host.Dispose();
        using var bare = new HeadlessHost();
        PointCloudManager.AddPoint(new Golf.PointData());
        PointCloudManager.AddNewPoint(new Golf.PointData());
    }
}
