using Golf.Platform;

namespace Golf.Tests;

/// <summary>The least ball picker: what it marks, what OK and the time running out choose, and the bot's and the watcher's view.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class BallPickerTests : IDisposable
{
    private readonly UiStage ui = new();
    private readonly BallRig rig = new(players: 2);
    private readonly List<(Template? Template, BallLevelModel Level)> chosen = [];

    public BallPickerTests()
    {
        Model.instance = new Model
        {
            balls = new()
            {
                [2] = new BallModel { id = 2, name = "feather", order = 2 },
                [1] = new BallModel { id = 1, name = "classic", unlimited = true, order = 1 },
            },
            ballLevels = new()
            {
                [11] = new BallLevelModel { id = 11, ballId = 1, level = 1, path = "Balls/Classic" },
                [21] = new BallLevelModel { id = 21, ballId = 2, level = 1, path = "Balls/Feather" },
            },
        };
        BallsManager.Get().availableBalls = new() { [2] = 0 };
    }

    public void Dispose()
    {
        BallsManager.instance?.Dispose();
        Model.instance = null;
        ui.Dispose();
    }

    private GameBallPickerWindow Open(IBalls balls)
    {
        GameBallPickerWindow picker = WindowManager.Get().Push<GameBallPickerWindow>();
        picker.Start((template, level) => chosen.Add((template, level)), balls);
        return picker;
    }

    [Fact]
    public void A_human_s_picker_marks_the_default_ball_refuses_an_empty_one_and_on_time_out_takes_the_one_marked_at_opening()
    {
        GameBallPickerWindow picker = Open(BallsManager.Get());
        Assert.Equal(1, picker.selectedBallId);
        Assert.Equal(11, Assert.Single(rig.Sent<OpenBallPickerWindowSnapshot>()).selectedBallLvlId);

        picker.OnIconClickBall(2);
        Assert.Equal(21, Assert.Single(rig.Sent<SelectBallInPickerSnapshot>()).selectedBallLvlId);
        picker.OnOk();
        Assert.Empty(chosen);
        Assert.True(WindowManager.Get().Contains<GameBallPickerWindow>());

        picker.SelectImmediately();
        picker.SelectImmediately();
        (Template? template, BallLevelModel level) = Assert.Single(chosen);
        Assert.Equal((11, "Ball Classic"), (level.id, template?.Name));
        Assert.False(WindowManager.Get().Contains<GameBallPickerWindow>());
        Assert.Empty(rig.Sent<CloseBallPickerWindowSnapshot>());
    }

    [Fact]
    public void A_bot_s_picker_confirms_the_ball_it_marked_whatever_its_stock()
    {
        rig.gameState.playerStates[0].isRobot = true;
        GameBallPickerWindow picker = Open(new FakeRobotBalls());
        Assert.Empty(rig.Sent<OpenBallPickerWindowSnapshot>());

        picker.OnIconClick(21);
        picker.OnOk();

        Assert.Equal(21, Assert.Single(chosen).Level.id);
        Assert.Single(rig.Sent<CloseBallPickerWindowSnapshot>());
        // The bot shows its choice a while before it closes the picker itself.
        Assert.True(WindowManager.Get().Contains<GameBallPickerWindow>());
    }
}
