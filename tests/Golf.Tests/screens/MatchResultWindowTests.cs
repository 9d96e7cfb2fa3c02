using Com.Quillmoor.Convene.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The match result's least window: the outcome from the local side, and the server's end of the round read and cleared.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MatchResultWindowTests : IDisposable
{
    private readonly UiStage ui = new();

    public void Dispose()
    {
        RoomState.Get().endRoundMessage = null;
        Player.Get().playerID = 0;
        ui.Dispose();
    }

    [Theory]
    // winner (0 local, 1 other, -1 none), draw, forfeit -> line
    [InlineData(0, false, false, "YOU WIN")]
    [InlineData(1, false, false, "YOU LOSE")]
    [InlineData(1, false, true, "YOU LOSE BY FORFEIT")]
    [InlineData(0, false, true, "YOU WIN BY FORFEIT")]
    [InlineData(-1, true, false, "DRAW")]
    [InlineData(-1, false, false, "NO RESULT")]
    public void The_outcome_is_told_from_the_local_player_s_side(int winner, bool draw, bool forfeit, string line)
    {
        PlayerState local = new(0), other = new(1);
        var result = new MatchResult { isDraw = draw, isForfeited = forfeit, winnerPlayer = winner switch { 0 => local, 1 => other, _ => null } };
        Assert.Equal(line, MatchResultWindow.OutcomeLine(result, local));
    }

    [Fact]
    public void A_match_of_no_server_waits_for_no_end_of_the_round()
    {
        new SceneObject("match").AddComponent<GameState>();
        MatchResultWindow window = ui.Windows.Push<MatchResultWindow>();
        Assert.True(window.gaveUpWaiting);
        Assert.Equal("", window.connector!.serverText!.Value);
    }

    [Fact]
    public void The_server_s_end_of_the_round_is_read_and_cleared_when_it_comes_after_the_window_opened()
    {
        Player.Get().playerID = 5;
        new SceneObject("match").AddComponent<GameState>().isMultiplayer = true;
        MatchResultWindow window = ui.Windows.Push<MatchResultWindow>();
        Assert.False(window.gaveUpWaiting);
        Assert.Null(window.endRound);

        var end = new EndRoundMessage { RoundId = 1 };
        end.Winners.Add(new RoundWinnerMessage { PlayerId = 5, IsWinner = true });
        RoomState.Get().endRoundMessage = end;
        window.Update();

        Assert.Same(end, window.endRound);
        Assert.Null(RoomState.Get().endRoundMessage);
        Assert.Equal("Server: you won", window.connector!.serverText!.Value);
    }
}
