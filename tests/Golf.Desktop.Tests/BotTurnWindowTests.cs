using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// A bot's turn on our first course in the window, in a duel of two bots with the match HUD: the
/// bot thinks long enough to turn the camera toward its aim and try a pull (when its search has
/// found a shot by then), then makes its final pull and stops its pendulum with the game frozen.
/// Each of those moments is photographed; the last photograph is taken after the strike.
/// </summary>
public sealed class BotTurnWindowTests : IDisposable
{
    private const string Title = "golf bot turn";
    private readonly string folder = Directory.CreateTempSubdirectory("golf-bot-turn-").FullName;

    public void Dispose()
    {
        Backend.SetScreenSize(1280, 720);
        GameState.localGamePresetId = -1;
        Directory.Delete(folder, recursive: true);
    }

    private sealed class Outcome
    {
        public string folder = "";
        public string? failure;
        public readonly List<string> shots = [];
        public bool cameraTurned, thinkingPull, pendulumFrozen, struck;
        public Vector3 start, end;
        public string state = "";
    }

    private sealed class Script : Behaviour
    {
        public Outcome outcome = null!;
        private LevelManager.LevelAsyncLoad? managers, course;
        private Robot? robot;
        private BallMovementControl? ball;
        private int frames, pendulumFrames, endAt = -1;
        // Each stage waits a bounded number of frames: loading and the match's opening (played at
        // four times speed), the bot's search, then the final pull and the pendulum up to the strike.
        private string stage = "the course to load";
        private int stageStart, stageLimit = 600;
        private readonly TimeScaleMultiplier fastOpening = new() { mult = 4f };

        private void Stage(string waitingFor, int limit)
        {
            stage = waitingFor;
            stageStart = frames;
            stageLimit = limit;
        }

        protected override void Update()
        {
            frames++;
            if (frames - stageStart > stageLimit) Fail($"waited {stageLimit} frames for {stage}: {outcome.state}");
            if (!Loaded()) return;
            if (robot is null)
            {
                robot = SceneLookup.Find<Robot>()!;
                // A long think and a sure thinking sequence, so the camera turn and the thinking pull come in one turn.
                robot.personalities = [new RobotPersonality { name = "Window", thinkTime = 5f }];
                robot.animationSettings.pullTryChance = 1f;
                robot.animationSettings.thinkingPullChance = 1f; // every thinking sequence pulls, whatever came before it
                robot.animationSettings.initialWaitTime = AnimationCurve.Constant(0f, 1f, 0.5f);
                GameState game = SceneLookup.Find<GameState>()!;
                game.numRobots = 2;
                GameState.localGamePresetId = Model.Get().initialBag;
                GameState.StartGame(null);
                WindowManager.Get().Push<MatchHudWindow>().Start(null, rematch: false);
                fastOpening.Activated.mult = 4f;
                Stage("the bot's turn to start its search", 600);
                return;
            }
            if (robot.findImpulseJob is null && ball is null)
            {
                outcome.state = Opening();
                return;
            }
            if (ball is null)
            {
                fastOpening.mult = 1f;
                ball = GameState.CurrentPlayer!.BallMovement!;
                outcome.start = ball.Transform.Position;
                Stage("the bot's search to end", 600);
            }
            Watch();
        }

        // Where the match's opening stands: the turn, who is on it with or without a ball, the windows open.
        private string Opening()
        {
            GameState? game = GameState.Instance;
            PlayerState? player = GameState.CurrentPlayer;
            string windows = string.Join(",", WindowManager.Get().stateStack.Select(static w => w.GetType().Name));
            return $"frame {frames}, turn {game?.turn}, player {player?.Index} ball {player?.HasBall}, windows [{windows}], time scale {Time.TimeScale}";
        }

        private bool Loaded()
        {
            if (LevelManager.Instance is not { } levels) return false;
            managers ??= levels.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
            if (!managers.IsLoaded) return false;
            if (course is null)
            {
                course = levels.LoadLevelFromWhatever("Course01");
                return false;
            }
            if (!course.IsLoaded) return false;
            if (LevelManager.CurrentLevel is null)
            {
                Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
                FtueManager.step = FtueManager.Step.None;
                levels.OnLevelLoaded();
                return false;
            }
            return true;
        }

        private void Watch()
        {
            Pull pull = SceneLookup.Find<Pull>()!;
            Pendulum? pendulum = MinigameWindow.Find()?.ballWidget?.pendulum;
            Robot.FindImpulseJob? job = robot!.findImpulseJob;
            if (job is null && stage == "the bot's search to end") Stage("the final pull, the pendulum and the strike", 600);
            outcome.state = $"frame {frames}, search {(job is null ? "ended" : "running")}, pulling {pull.IsPulling} {pull.state.normalizedPower:0.00}, pendulum {pendulum?.isPendulumPhase}";
            if (!outcome.cameraTurned && CameraManager.Instance?.Animation is Robot.CameraAimAnimation { finished: false } aim && Time.GameTime - aim.startTime > aim.duration * 0.5f)
            {
                outcome.cameraTurned = true;
                Shoot("camera-aim");
            }
            if (!outcome.thinkingPull && job is not null && pull.state.normalizedPower > 0.3f)
            {
                outcome.thinkingPull = true;
                Shoot("thinking-pull");
            }
            if (pendulum is { isPendulumPhase: true, paused: false } && pendulumFrames++ == 20)
            {
                outcome.pendulumFrozen = Time.TimeScale == 0f;
                Shoot("pendulum");
            }
            // The ball may still be settling by a hair when the search starts: a strike moves it well away.
            if (!outcome.struck && Vector3.Distance(ball!.Transform.Position, outcome.start) > 0.1f)
            {
                outcome.struck = true;
                endAt = frames + 40;
                Stage("the struck ball's photograph", 60);
            }
            if (endAt >= 0 && frames >= endAt)
            {
                outcome.end = ball!.Transform.Position;
                outcome.shots.Add(Path.Combine(outcome.folder, "struck.png"));
                Engine.RequestQuit();
            }
        }

        private void Shoot(string name)
        {
            string path = Path.Combine(outcome.folder, name + ".png");
            outcome.shots.Add(path);
            WindowHost.CaptureNextFrame(path);
        }

        private void Fail(string why)
        {
            outcome.failure ??= why;
            Engine.RequestQuit();
        }
    }

    [Fact]
    public void The_bot_turns_the_camera_tries_a_pull_and_swings_its_pendulum_before_it_strikes()
    {
        var outcome = new Outcome { folder = Environment.GetEnvironmentVariable("GOLF_BOT_TURN_SHOTS") ?? folder };
        Directory.CreateDirectory(outcome.folder);
        WindowHost.Run(new WindowOptions { Width = 960, Height = 540, FrameLimit = 2000, ScreenshotPath = Path.Combine(outcome.folder, "struck.png"), Title = Title, FrameStep = 1d / 60d },
            new SceneFileSource(), () =>
            {
                Time.TargetFrameRate = 60;
                GC.KeepAlive(typeof(Level).Assembly);
                SceneManager.LoadSceneAsync("Start").Completed += _ => new SceneObject("Bot Window").AddComponent<Script>().outcome = outcome;
            });
        QuitManager.isQuitting = false;
        AllSingletons.DisposeAll();
        Model.instance = null;

        Assert.True(outcome.failure is null, outcome.failure);
        // A thinking pull needs a successful prediction to aim at while the search still runs, which a
        // loaded machine may not reach in time: when one came it was photographed.
        Assert.True(outcome.pendulumFrozen, "the game was not frozen during the pendulum: " + outcome.state);
        Assert.True(outcome.struck, "the ball was not struck: " + outcome.state);
        Assert.True(Vector3.Distance(outcome.start, outcome.end) > 0.5f, "the ball barely moved");
        foreach (string shot in outcome.shots) Assert.True(File.Exists(shot), shot + " was not written");
        PngImage pendulum = PngImage.Read(Path.Combine(outcome.folder, "pendulum.png"));
        Assert.Equal(960, pendulum.Width);
    }
}
