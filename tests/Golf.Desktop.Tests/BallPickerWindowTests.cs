namespace Golf.Desktop.Tests;

/// <summary>
/// The ball picker of the local player's first turn in a bot duel on the first course, in a real
/// window: photographed with its buff rows revealed, with the marked ball's info window over it, and
/// while the confirmed ball flies into the player's panel; the choice is handed over once it lands.
/// </summary>
public sealed class BallPickerWindowTests : IDisposable
{
    private readonly ShotFolder shots = new("GOLF_PICKER_SHOTS", "golf-picker-");

    public void Dispose()
    {
        BotDuelWindow.Reset();
        // The stock this test gave Ann goes with it.
        BallsManager.instance?.Dispose();
        shots.Dispose();
    }

    private sealed class Script : BotDuelScript
    {
        public string Title = "", InfoTitle = "", InfoCount = "";
        public bool IconsHiddenUnderInfo, IconsBack, Chosen;
        public int Icons, Revealed;
        private GameBallPickerWindow? picker;

        protected override bool ConfirmsBallPicker => false;

        protected override string FirstAwaited => "the local player's ball picker";

        // Ann owns three feathers, so the feather may be confirmed; a pearl to her name buys no pack.
        protected override void Opened() => BallsManager.Get().availableBalls = new() { [2] = 3 };

        protected override void Play(GameState state)
        {
            switch (Step)
            {
                case 0:
                    // The course's presentation comes first: it runs fast.
                    FastForward(true);
                    // Found in the stack, not as its top: nothing here may depend on what an earlier test left open.
                    if (GameState.CurrentPlayer is not { IsBluePlayer: true } || WindowManager.Get().GetWindow<GameBallPickerWindow>() is not { IsFlying: false } open) return;
                    FastForward(false);
                    picker = open;
                    // The feather, with its buff row to reveal.
                    picker.OnIconClickBall(2);
                    Next(1, "the buff rows to reveal", frames: 40);
                    break;
                case 1:
                    Title = picker!.connector!.title!.Value;
                    Icons = picker.ballIcons.Count;
                    Revealed = picker.connector.buffs.Count(static row => row.IsRevealed);
                    Shoot("1-picker");
                    Next(2, "the screenshot", frames: 3);
                    break;
                case 2:
                    picker!.connector!.buyButton!.onClick.Invoke();
                    Next(3, "the ball info window to open", frames: 40);
                    break;
                case 3:
                    if (WindowManager.Get().GetWindow<BallInfoWindow>() is not { } info) return;
                    InfoTitle = info.connector!.title!.Value;
                    InfoCount = info.connector.quantityText!.Value;
                    IconsHiddenUnderInfo = !picker!.visibleBalls;
                    Shoot("2-ball-info");
                    Next(4, "the screenshot", frames: 3);
                    break;
                case 4:
                    WindowManager.Get().GetWindow<BallInfoWindow>()?.OnCloseClick();
                    Next(5, "the picker's icons after the info window closed");
                    break;
                case 5 when picker!.visibleBalls:
                    IconsBack = true;
                    picker.OnOk();
                    // Past the wind-up, part of the way to the panel.
                    Next(6, "the ball's flight", frames: 28);
                    break;
                case 6:
                    Shoot("3-flight");
                    Next(7, "the chosen ball");
                    break;
                case 7 when picker!.HasChosen:
                    Chosen = true;
                    Next(8, "the last frames", frames: 3);
                    break;
                case 8:
                    Quit();
                    break;
            }
        }

        protected override string State() => $"top window {WindowManager.Get().Current?.GetType().Name}, player {GameState.CurrentPlayer?.PlayerId}";
    }

    [Fact]
    public void The_local_player_s_picker_shows_its_balls_opens_the_info_window_and_flies_the_confirmed_ball_into_the_panel()
    {
        string folder = shots.Path;
        Script script = BotDuelWindow.Play<Script>("golf-picker", folder);
        Assert.Equal("Choose your ball", script.Title);
        Assert.Equal(4, script.Icons);
        // The feather's one buff: a windproof.
        Assert.Equal(1, script.Revealed);
        Assert.Equal(("FEATHER", "x 3"), (script.InfoTitle, script.InfoCount));
        Assert.True(script.IconsHiddenUnderInfo && script.IconsBack && script.Chosen);
        foreach (string shot in new[] { "1-picker", "2-ball-info", "3-flight" })
            Assert.True(File.Exists(Path.Combine(folder, shot + ".png")), "no " + shot);
    }
}
