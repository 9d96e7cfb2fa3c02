/*
 * Tests the store of learned points directly, without a server or a connection. An upload through
 * Save needs a matching win in the shared EndedDuels, whereas Add and Seed take points without
 * one. Point and Upload build records that pass the checks unless a test changes a value, and
 * Answer is used to read back what was kept.
 */
using System.Numerics;
using Com.Quillmoor.Plume.Golf.Messages;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;

namespace Golf.Server.Tests;

/// <summary>The server's learned points: answers, who may upload, the checks on each record and the cap.</summary>
public sealed class CloudPointStoreTests
{
    private readonly List<string> log = [];
    private readonly EndedDuels duels = new();
    private readonly CloudPointStore store;

    /// <summary>
    /// The store knows a single scene, Course01 with the position (0, 0, 10), and accepts only ball
    /// levels 0 and 3; anything else in these tests counts as unknown.
    /// </summary>
    public CloudPointStoreTests() =>
        store = new CloudPointStore(new Dictionary<string, Vector3> { ["Course01"] = new(0f, 0f, 10f) }, id => id is 0 or 3, duels, log.Add);

    /// <summary>
    /// The defaults make an acceptable record, so a test that changes one argument knows which
    /// check it is hitting.
    /// </summary>
    private static Any Point(Vector3 at, float distance = 2f, int ballLevel = 3) =>
        new Golf.HitPointData { location = at, weight = 1f, distanceToGoal = distance, ballLevelId = ballLevel, impulse = Vector3.UnitZ }.Pack();

    private static SaveCloudPoints Upload(params Any[] points)
    {
        var save = new SaveCloudPoints { SceneName = "Course01" };
        save.Points.AddRange(points);
        return save;
    }

    [Fact]
    public void Every_request_is_answered_and_an_unknown_scene_is_empty()
    {
        Assert.Empty(store.Answer("Course01").Points);
        // The name asked for is echoed even when the scene is unknown, so the asker can match the
        // answer to its question.
        Assert.Equal("Nowhere", store.Answer("Nowhere").SceneName);
        Assert.Empty(store.Answer("Nowhere").Points);
    }

    [Theory]
    [InlineData(false, true)]  // the bot won
    [InlineData(true, false)]  // the winner did not hole out
    public void A_duel_won_by_the_bot_or_not_holed_out_takes_no_upload(bool human, bool holed)
    {
        duels.RecordEnd("Course01", 7, human, holed);
        // -1 means the whole upload was refused, as distinct from a count of the records kept.
        Assert.Equal(-1, store.Save(7, Upload(Point(Vector3.Zero))));
        Assert.Empty(store.Answer("Course01").Points);
    }

    [Fact]
    public void Only_the_winner_uploads_once_and_bad_records_are_dropped_and_counted()
    {
        duels.RecordEnd("Course01", 7, winnerIsHuman: true, winnerHoledOut: true);
        // Player 8 has no win on record. The refusal leaves player 7's win untouched, as the next
        // upload shows.
        Assert.Equal(-1, store.Save(8, Upload(Point(Vector3.Zero))));
        // The type name is right but the bytes are not: both have the continuation bit set, so the
        // number they begin never ends and parsing fails.
        var garbage = new Any { TypeUrl = "type.googleapis.com/com.quillmoor.plume.golf.messages.HitPointData", Value = ByteString.CopyFrom(0xFF, 0xFF) };
        // Of eight records six are dropped: a NaN position, one too far away, a distance of 31,
        // ball level 99, a message of another type and the garbage. The position (39, 0, 49),
        // which is 39 from the scene's on two axes, and the distance 0 are kept.
        int kept = store.Save(7, Upload(
            Point(new Vector3(float.NaN, 0f, 0f)), Point(new Vector3(500f, 0f, 0f)), Point(Vector3.Zero, distance: 31f),
            Point(Vector3.Zero, ballLevel: 99), Any.Pack(new Vec3()), garbage, Point(new Vector3(39f, 0f, 49f)), Point(Vector3.Zero, distance: 0f)));
        Assert.Equal(2, kept);
        Assert.Equal(2, store.Answer("Course01").Points.Count);
        Assert.Contains(log, line => line.Contains("dropped 6"));
        Assert.Equal(-1, store.Save(7, Upload(Point(Vector3.Zero)))); // the win is used up
    }

    [Fact]
    public void A_scene_keeps_its_newest_records_up_to_the_cap()
    {
        // Distances run 0 to 29 and repeat, which keeps them below the refused 31, so only the cap
        // can remove a record.
        store.Add("Course01", Enumerable.Range(0, CloudPointStore.MaxPerScene + 5).Select(i => Point(new Vector3(0f, 0f, i % 2), distance: i % 30)));
        var points = store.Answer("Course01").Points;
        Assert.Equal(CloudPointStore.MaxPerScene, points.Count);
        // Five too many were added, so records 0 to 4 are gone and the oldest one left is number
        // 5, with distance 5. Answers therefore run from oldest to newest.
        Assert.Equal(5f % 30f, Golf.PointData.Unpack(points[0])!.distanceToGoal);
    }

    [Fact]
    public void Seed_files_fill_their_scene_checked_and_a_bad_file_is_logged_and_skipped()
    {
        string folder = Path.Combine(Path.GetTempPath(), "golf-cloud-seeds-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var seed = new CloudPointsResponse { SceneName = "Course01" };
            seed.Points.Add(Point(Vector3.Zero));
            // Seeded records go through the same checks as uploaded ones, so this one is dropped
            // and Seed returns 1.
            seed.Points.Add(Point(new Vector3(float.NaN, 0f, 0f)));
            File.WriteAllBytes(Path.Combine(folder, "Course01.cloud"), seed.ToByteArray());
            Assert.Equal(1, store.Seed(folder));
            Assert.Single(store.Answer("Course01").Points);
            Assert.Contains(log, line => line.Contains("dropped 1"));

            // Overwrites the good file with bytes that cannot be parsed. Seed logs the file's name
            // and returns 0 instead of throwing, and a missing folder gives 0 too.
            File.WriteAllBytes(Path.Combine(folder, "Course01.cloud"), [0xFF, 0xFF, 0xFF]);
            Assert.Equal(0, store.Seed(folder));
            Assert.Contains(log, line => line.Contains("Course01.cloud is not used"));
            Assert.Equal(0, store.Seed(Path.Combine(folder, "missing")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
