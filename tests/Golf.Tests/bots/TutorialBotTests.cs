using Golf.Platform;
using Golf.TestSupport;

namespace Golf.Tests;

/// <summary>Which personality a match's bots play: the tutorial match's own, any other match one of the course's bot's list.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class TutorialBotTests : IDisposable
{
    private readonly BotMatch match = new();

    public void Dispose() => match.Dispose();

    [Theory]
    [InlineData(FtueManager.Step.DummyGame, "Tutorial")]
    [InlineData(FtueManager.Step.None, "Default Easy Hard")]
    [InlineData(FtueManager.Step.Finished, "Default Easy Hard")]
    public void The_tutorial_match_s_bots_play_the_tutorial_personality_and_other_matches_the_bot_s_own(FtueManager.Step step, string names)
    {
        GameState game = match.Open("Course01", budgetReads: 1);
        WindowManager.instance?.Dispose();
        FtueManager.step = step;
        GameState.StartGame(null);
        Assert.True(match.host.RunUntil(() => game.playerStates.Count == 2, 10), "the match built no players");

        foreach (PlayerState bot in game.playerStates)
        {
            RobotPersonality? personality = bot.RobotParams?.personality;
            Assert.NotNull(personality);
            Assert.Contains(personality!.name, names.Split(' '));
        }
        if (step != FtueManager.Step.DummyGame) return;
        // The tutorial bot is the content's: short thoughts, gentle shots, and it keeps behind the player.
        RobotPersonality tutorial = game.playerStates[0].RobotParams!.personality!;
        Assert.Equal(1.5f, tutorial.thinkTime);
        Assert.Equal(1f, tutorial.opponentOutrivalPenalty);
        Assert.Same(tutorial, game.playerStates[1].RobotParams!.personality);
    }
}
