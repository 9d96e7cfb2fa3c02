using Golf.Platform;
using Golf.TestSupport;
using Xunit.Abstractions;

namespace Golf.Tests;

/// <summary>
/// Whole duels between two bots on our courses, each turn the real one: the club by the ground, the
/// shot search with the course's prediction, the thinking, the pull, the pendulum and the hit. The
/// match must end with a ball in the hole; the turns each bot took are written out, with and without
/// the course's generated cloud (content/bots/&lt;scene&gt;.cloud) as the bots' knowledge.
/// </summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BotDuelTests(ITestOutputHelper output) : IDisposable
{
    private readonly BotMatch match = new();

    public void Dispose() => match.Dispose();

    /// <summary>Clock reads of search each frame: about what an idle machine's 4 ms floor gives.</summary>
    private const int BudgetReads = 100;

    [Theory]
    [InlineData("Course01", false)]
    [InlineData("Course01", true)]
    [InlineData("Course02", false)]
    [InlineData("Course02", true)]
    [InlineData("Course04", false)]
    [InlineData("Course04", true)]
    [InlineData("Course05", false)]
    [InlineData("Course05", true)]
    [InlineData("Course06", false)]
    [InlineData("Course06", true)]
    public void A_duel_of_two_bots_ends_with_a_ball_in_the_hole(string course, bool withCloud)
    {
        GameState game = match.Open(course, BudgetReads);
        WindowManager.instance?.Dispose();
        Assert.NotNull(SceneLookup.Find<Robot>());
        int known = 0;
        if (withCloud)
        {
            PointCloud cloud = PointCloudManager.Instance!.Cloud!;
            var seed = Com.Quillmoor.Plume.Golf.Messages.CloudPointsResponse.Parser.ParseFrom(File.ReadAllBytes(ContentFolder.Resolve($"bots/{course}.cloud")));
            foreach (Google.Protobuf.WellKnownTypes.Any any in seed.Points)
                if (PointData.Unpack(any) is { } point && cloud.Accepts(point))
                {
                    cloud.AddPoint(point);
                    known++;
                }
            Assert.True(known > 0, "the generated cloud is empty");
        }

        GameState.StartGame(null);
        bool ended = match.host.RunUntil(() => game.job.IsFinished, 60 * 60 * 15);
        foreach (PlayerState bot in game.playerStates)
            output.WriteLine($"{course} ({(withCloud ? known + " records known" : "no cloud")}): {bot.DisplayName} ({bot.RobotParams?.personality?.name}) played {bot.NumPlayedTurns} turns, holed: {bot.IsInTheHole}");
        Assert.True(ended, "the match did not end");
        MatchResult result = game.matchResult;
        Assert.True(result.IsDecided);
        Assert.Contains(game.playerStates, bot => bot.IsInTheHole);
    }
}
