using Com.Quillmoor.Plume.Golf.Messages;

namespace Golf.Server.Tests;

/// <summary>The server's outcome of a duel from sequences of turn reports, as a table.</summary>
public sealed class DuelRefereeTests
{
    private const long A = 11, B = 12, Bot = -5;

    /// <summary>
    /// One report a step: "A:end", "A:holed" (A's own turn end, holed or not), "A:endsaysother",
    /// "A:holedboth" (A's turn knocked the opponent's ball in, A's own out or holed), "A:bot",
    /// "A:bothole", "A:botholedboth" (A's client ends the bot's turn), "A:star+N" / "A:opp+N" (A's
    /// client saw its own / its opponent's stars change), "A:leave".
    /// </summary>
    private static DuelReferee.Outcome? Play(DuelReferee referee, string reports)
    {
        DuelReferee.Outcome? last = null;
        foreach (string step in reports.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = step.Split(':');
            long who = parts[0] == "A" ? A : B;
            string what = parts[1];
            DuelReferee.Outcome? outcome = what switch
            {
                "end" => referee.TurnEnded(who, new TurnEnd()),
                "holed" => referee.TurnEnded(who, new TurnEnd { BallInTheHole = true }),
                // The client's own ball stayed out; it saw the opponent's knocked into the hole.
                "endsaysother" => referee.TurnEnded(who, new TurnEnd { OpponentBallInTheHole = true }),
                "holedboth" => referee.TurnEnded(who, new TurnEnd { BallInTheHole = true, OpponentBallInTheHole = true }),
                "botholedboth" => referee.BotTurnEnded(who, new BotTurnEnd { BallInTheHole = true, OpponentBallInTheHole = true, SmallPoints = referee.StarsOf(Bot) }),
                "bot" => referee.BotTurnEnded(who, new BotTurnEnd { SmallPoints = referee.StarsOf(Bot) }),
                "bothole" => referee.BotTurnEnded(who, new BotTurnEnd { BallInTheHole = true, SmallPoints = referee.StarsOf(Bot) }),
                "leave" => referee.Left(who),
                _ when what.StartsWith("star+") => Stars(referee, who, int.Parse(what[5..]), 0),
                _ when what.StartsWith("opp+") => Stars(referee, who, 0, int.Parse(what[4..])),
                _ => throw new ArgumentException(step),
            };
            last = outcome ?? last;
        }
        return last;
    }

    private static DuelReferee.Outcome? Stars(DuelReferee referee, long who, int own, int opponent)
    {
        referee.StarsChanged(who, new SmallPointsUpdate { PlayerPtsDelta = own, OpponentPtsDelta = opponent });
        return null;
    }

    [Theory]
    // Two humans, A plays first. Expected: winner (A, B or -), draw, both holed, forfeit; "open" = undecided.
    [InlineData("A:holed B:end", "A")]
    [InlineData("A:end B:holed", "B")]
    [InlineData("A:holed", "open")]
    [InlineData("A:end B:end A:end B:end", "open")]
    [InlineData("A:end B:end A:holed B:end", "A")]
    [InlineData("A:star+3 A:holed B:star+1 B:holed", "A both")]
    [InlineData("A:star+1 A:holed B:star+3 B:holed", "B both")]
    [InlineData("A:star+2 A:holed B:star+2 B:holed", "- draw both")]
    [InlineData("A:star+2 A:opp+1 A:holed B:star+1 B:holed", "- draw both")]
    // A ball knocked in on the other's turn: its owner never plays again to report it.
    [InlineData("A:endsaysother", "B")]
    [InlineData("A:end B:endsaysother", "A")]
    [InlineData("A:end B:end A:holedboth", "- draw both")]
    [InlineData("A:star+1 A:holedboth", "A both")]
    [InlineData("A:holed B:endsaysother", "A")]
    [InlineData("A:end B:leave", "A forfeit")]
    [InlineData("A:holed A:leave B:end", "B forfeit")]
    [InlineData("A:holed B:end B:leave", "A")]
    public void Two_humans_reports_give_the_outcome(string reports, string expected)
    {
        var referee = new DuelReferee([new(A, false), new(B, false)]);
        Check(Play(referee, reports), referee.Decided, expected);
    }

    [Theory]
    // A human and a bot; the human's client reports the bot's turns.
    [InlineData(false, "A:end A:bothole", "bot")]
    [InlineData(false, "A:holed A:bot", "A")]
    [InlineData(false, "A:star+2 A:holed A:opp+2 A:bothole", "- draw both")]
    [InlineData(false, "A:holed A:opp+3 A:bothole", "bot both")]
    [InlineData(true, "A:bothole A:end", "bot")]
    [InlineData(true, "A:bothole A:holed", "- draw both")]
    [InlineData(true, "A:bot A:leave", "bot forfeit")]
    // The human's shot knocks the bot's ball in with its own, and the bot's knocks the human's.
    [InlineData(false, "A:end A:bot A:holedboth", "- draw both")]
    [InlineData(true, "A:bot A:holedboth", "- draw both")]
    [InlineData(false, "A:end A:botholedboth", "- draw both")]
    [InlineData(true, "A:opp+1 A:botholedboth", "bot both")]
    public void A_human_against_a_bot_gives_the_outcome(bool botFirst, string reports, string expected)
    {
        DuelReferee.Seat human = new(A, false), bot = new(Bot, true);
        var referee = new DuelReferee(botFirst ? [bot, human] : [human, bot]);
        Check(Play(referee, reports), referee.Decided, expected);
    }

    [Fact]
    public void Reports_after_the_decision_and_from_strangers_change_nothing()
    {
        var referee = new DuelReferee([new(A, false), new(B, false)]);
        Assert.Null(referee.TurnEnded(99, new TurnEnd { BallInTheHole = true }));
        Assert.Null(referee.BotTurnEnded(A, new BotTurnEnd { BallInTheHole = true })); // no bot in this duel
        DuelReferee.Outcome? outcome = Play(referee, "A:holed B:end");
        Assert.Null(Play(referee, "A:holed B:holed B:leave"));
        Assert.Same(outcome, referee.Decided);
    }

    private static void Check(DuelReferee.Outcome? outcome, DuelReferee.Outcome? decided, string expected)
    {
        Assert.Same(decided, outcome);
        if (expected == "open")
        {
            Assert.Null(decided);
            return;
        }
        string[] words = expected.Split(' ');
        long? winner = words[0] switch { "A" => A, "B" => B, "bot" => Bot, _ => null };
        Assert.NotNull(decided);
        Assert.Equal(winner, decided.WinnerId);
        Assert.Equal(words.Contains("draw"), decided.IsDraw);
        Assert.Equal(words.Contains("both"), decided.BothHoled);
        Assert.Equal(words.Contains("forfeit"), decided.IsForfeit);
        if (winner is not null) Assert.NotEqual(winner, decided.LoserId);
    }
}
