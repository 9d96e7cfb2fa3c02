using Com.Quillmoor.Plume.Golf.Messages;
using Golf.TestSupport;
using PointData = Golf.PointData;

namespace Golf.Server.Tests;

/// <summary>
/// The bot's starting knowledge of a course, made by bot duels on our first course with one ball
/// level: the generator runs to its end, the file it writes is the one the local server seeds its
/// cloud from, and every record passes the server's checks.
/// </summary>
[Collection(StarPointsCollection.Name)]
public sealed class CourseCloudBakerTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bot-clouds-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Bot_duels_on_a_course_write_records_of_the_holed_balls_that_the_server_seeds_its_cloud_from()
    {
        // Feather's first level, not the classic ball a bot takes when nothing tells it otherwise.
        const int featherLevel = 21;
        CourseCloudBaker.Result result = CourseCloudBaker.Bake("Course01", folder, holes: 2, thinkTime: 0.5f, maxDuels: 3, ballLevels: [featherLevel]);

        Assert.True(result.Holed >= 2, $"{result.Holed} balls holed in {result.Duels} duels");
        Assert.Equal(Path.Combine(folder, "Course01.cloud"), result.File);
        CloudPointsResponse written = CloudPointsResponse.Parser.ParseFrom(File.ReadAllBytes(result.File));
        Assert.Equal("Course01", written.SceneName);
        Assert.Equal(result.Records, written.Points.Count);
        List<PointData?> records = written.Points.Select(any => PointData.Unpack(any)).ToList();
        Assert.All(records, record => Assert.NotNull(record));
        // Every holed ball's hits are there, each labelled with the turns it still needed (its last hit: 1).
        List<HitPointData> hits = records.OfType<HitPointData>().ToList();
        Assert.True(hits.Count >= result.Holed);
        Assert.Equal(result.Holed, hits.Count(hit => hit.distanceToGoal == 1f));
        Assert.All(records, record => Assert.InRange(record!.distanceToGoal, 1f, result.Turns));
        Assert.All(records, record => Assert.Equal(featherLevel, record!.ballLevelId));

        var store = new CloudPointStore(LocalServer.OurCourses, id => Model.Get().ballLevels!.ContainsKey(id), new EndedDuels(), _ => { });
        Assert.Equal(result.Records, store.Seed(folder));
        Assert.Equal(result.Records, store.Answer("Course01").Points.Count);
    }

    [Fact]
    public void The_ball_levels_in_use_are_the_first_level_of_every_ball()
    {
        Model.ParseJson(Golf.Platform.ContentFolder.ReadAllText("config/model.json"));
        Assert.Equal([11, 21, 31, 41], CourseCloudBaker.BallLevelsInUse(Model.Get()));
    }
}
