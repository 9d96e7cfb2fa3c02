/*
 * Drives the tutorial registry and the first-time step gates against a configuration of two
 * tutorials. The configuration sits in the static Model.instance and the tutorial manager is a
 * static instance too, so the constructor and Dispose both clear what a test could leave behind. A
 * registry test first feeds server records through Init, then asks ShouldStartTutorial and calls
 * FinishTutorial, and reads the outcome from the captured log or from finishedTutorials. The step
 * tests need no records: they set FtueManager.step and read the handler that FtueManager.Current
 * gives for it.
 */
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The tutorial registry's showings left, and the gates of every tutorial step.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class TutorialRegistryTests : IDisposable
{
    private readonly LogCapture log = new();

    public TutorialRegistryTests()
    {
        // A manager left over from another test would bring its own counts along, so it goes
        // before the new configuration is set.
        TutorialManager.instance?.Dispose();
        Model.instance = new Model
        {
            tutorials = new OrderedDictionary<int, ContextualTutorialModel>
            {
                [1] = new() { id = 1, active = true, tutorialName = TutorialManager.mainStep12, showNumber = 1 },
                [4] = new() { id = 4, active = false, tutorialName = TutorialManager.walkerTutorial, showNumber = 2 },
            },
        };
    }

    public void Dispose()
    {
        log.Dispose();
        TutorialManager.instance?.Dispose();
        Model.instance = null;
        FtueManager.step = FtueManager.Step.None;
    }

    /// <summary>
    /// Each pair becomes one server record of a tutorial id and its showings left. Called without
    /// pairs it sends an empty response, so the manager has no server count for any tutorial.
    /// </summary>
    private static void Init(params (int Id, int UsesLeft)[] records)
    {
        var response = new InitResponse();
        foreach ((int id, int usesLeft) in records) response.FinishedTutorials.Add(new Tutorial { TutorialId = id, UsesLeft = usesLeft });
        TutorialManager.Get().Init(response);
    }

    private List<string> Lines => log.Entries.Select(e => e.Message).ToList();

    [Fact]
    public void Two_showings_left_start_twice_and_each_finish_is_counted_down()
    {
        // The count runs 2, 1, 0: the first two questions find 2 and 1 and answer true, the third
        // finds 0 and answers false. The third finish leaves the count at 0 and does not go to -1,
        // which is why the last logged line repeats.
        Init((4, 2));
        var answers = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            answers.Add(TutorialManager.ShouldStartTutorial(TutorialManager.walkerTutorial)); // inactive in the configuration: still asked
            TutorialManager.FinishTutorial(TutorialManager.walkerTutorial);
        }
        Assert.Equal([true, true, false], answers);
        Assert.Equal(["Tutorial id=4 uses left=1", "Tutorial id=4 uses left=0", "Tutorial id=4 uses left=0"], Lines.Where(l => l.StartsWith("Tutorial id=", StringComparison.Ordinal)));
        Assert.Contains("Tutorial WALKER_TUTORIAL was finished before or is not active", Lines);
    }

    [Fact]
    public void A_tutorial_without_a_server_record_starts_and_its_first_finish_takes_the_configured_showings()
    {
        Init();
        Assert.True(TutorialManager.ShouldStartTutorial(TutorialManager.mainStep12));
        TutorialManager.FinishTutorial(TutorialManager.mainStep12);
        // Id 1 has no record and a showNumber of 1, so the first finish stores 1 - 1 = 0, and that
        // stored 0 then blocks the next start.
        Assert.Equal(0, TutorialManager.Get().finishedTutorials[1]);
        Assert.False(TutorialManager.ShouldStartTutorial(TutorialManager.mainStep12));
    }

    [Theory]
    [InlineData("CHEST_TUTORIAL")] // the server knows id 3, the configuration does not
    [InlineData("NO_SUCH_TUTORIAL")]
    public void An_unknown_name_is_logged_and_answers_false_and_its_finish_changes_nothing(string name)
    {
        Init((3, 1));
        Assert.False(TutorialManager.ShouldStartTutorial(name));
        TutorialManager.FinishTutorial(name);
        // The message is expected second in the log, so one line more or fewer logged before the
        // question breaks this assertion.
        Assert.Equal("Tutorial " + name + " doesn't exist", Lines[1]);
        Assert.Contains(log.Entries, e => e.Type == LogType.Warning && e.Message == "Tutorial " + name + " doesn't exist or is not active and can't be finished");
        // Record 3 keeps its 1: no configured name leads to that id, so the finish finds nothing
        // to count down.
        Assert.Equal(new Dictionary<int, int> { [3] = 1 }, TutorialManager.Get().finishedTutorials);
    }

    /// <summary>
    /// Packs the ten gates into one string by position, so a gate inserted in the middle shifts the
    /// expected strings below. FFFFFTFFFF, for example, means that IsPullHintEnabledAllTheTime
    /// alone is true.
    /// </summary>
    private static string Gates(FtueManager.BaseFtueHandler h) => string.Concat(new[]
    {
        h.IsBallSelectionEnabled, h.IsCamRotationEnabled, h.AreTurnCalloutsEnabled, h.IsMiniGameTimeLimitEnabled, h.IsOpponentEnabled,
        h.IsPullHintEnabledAllTheTime, h.IsPullHintEnabledAfterPrompt, h.IsBotRematchEnabled, h.IsDummyGame, h.IsChestTutorial,
    }.Select(g => g ? 'T' : 'F'));

    /// <summary>
    /// The cast value 9 gets the same gates as None and Finished yet counts as active, so the gates
    /// alone do not tell whether a tutorial is active.
    /// </summary>
    [Theory]
    [InlineData(FtueManager.Step.None, "TTTTTFFFFF", false)] // before the tutorial manager's start: the finished handler
    [InlineData(FtueManager.Step.FirstShot, "FFFFFTFFFF", true)]
    [InlineData(FtueManager.Step.BallAndBuffSelection, "TTFFFFFFFF", true)]
    [InlineData(FtueManager.Step.DummyGame, "TTTTTFTTTF", true)]
    [InlineData(FtueManager.Step.ChestTutorial, "TTTTTTFFFT", true)]
    [InlineData(FtueManager.Step.Finished, "TTTTTFFFFF", false)]
    [InlineData((FtueManager.Step)9, "TTTTTFFFFF", true)]
    public void Each_step_answers_its_gates(FtueManager.Step step, string gates, bool active)
    {
        FtueManager.step = step;
        Assert.Equal(gates, Gates(FtueManager.Current));
        Assert.Equal(active, FtueManager.IsTutorialActive);
    }

    [Fact]
    public void The_ball_and_buff_step_shows_the_pull_hint_once_its_buff_is_clicked()
    {
        FtueManager.step = FtueManager.Step.BallAndBuffSelection;
        // The handler is static and outlives the test, so finally resets the flag even when the
        // assertion fails. Left on, it would turn the sixth letter of the BallAndBuffSelection row
        // into T.
        FtueManager.ballAndBuff.isPullHintEnabled = true;
        try
        {
            Assert.True(FtueManager.Current.IsPullHintEnabledAllTheTime);
        }
        finally
        {
            FtueManager.ballAndBuff.isPullHintEnabled = false;
        }
    }
}
