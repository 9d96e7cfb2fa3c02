using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The script of a <see cref="BotDuelWindow"/> test: loads the course, opens the duel with its HUD,
/// gives both players the starter clubs and confirms every ball picker, then calls
/// <see cref="Play"/> once a frame. Each step names what it waits for (<see cref="Next"/>) and fails
/// in one line after <see cref="StepFrames"/> frames, so a duel that stops moving ends the test
/// instead of hanging the run.
/// </summary>
internal abstract class BotDuelScript : Behaviour
{
    /// <summary>Frames any one step may wait; the slowest, the first turn's banner after the course's presentation, takes about 100 at the fast-forward.</summary>
    public const int StepFrames = 400;

    /// <summary>Game time runs this much faster while <see cref="FastForward"/> is on.</summary>
    public const float FastForwardFactor = 4f;

    /// <summary>Why the script stopped the duel early, or null.</summary>
    public string? Failure { get; private set; }

    /// <summary>Whether the script got to its end (<see cref="Quit"/>).</summary>
    public bool Finished { get; private set; }

    /// <summary>Where the screenshots go.</summary>
    public string folder = "";

    private readonly CourseLoad load = new("Course01");
    private readonly TimeScaleMultiplier fastForward = new() { mult = FastForwardFactor };
    private string awaiting = "the course to load and the HUD to open";
    private int stepFrames, waitFrames;

    /// <summary>The duel's HUD once open.</summary>
    protected MinigameWindow Hud { get; private set; } = null!;

    /// <summary>The step <see cref="Play"/> is at; 0 once the HUD is open.</summary>
    protected int Step { get; private set; } = -1;

    /// <summary>The step reached, for a failure's message.</summary>
    public int StepReached => Step;

    /// <summary>Whether the base confirms any ball picker that opens (true unless a test drives the picker itself).</summary>
    protected virtual bool ConfirmsBallPicker => true;

    /// <summary>What step 0 waits for, named when it waits too long.</summary>
    protected abstract string FirstAwaited { get; }

    /// <summary>One frame of the test's steps, once the duel and its HUD are up (and no frames are left to wait).</summary>
    protected abstract void Play(GameState state);

    /// <summary>Called once the HUD is open, before the first <see cref="Play"/>.</summary>
    protected virtual void Opened() { }

    /// <summary>Something about the duel to add to a failure, or empty.</summary>
    protected virtual string State() => "";

    // The course loads beside the start-up scene; the script must outlive any scene change all the same.
    protected override void Awake() => SceneManager.DontDestroyOnLoad(SceneObject);

    protected sealed override void Update()
    {
        if (Failure is not null) return;
        if (++stepFrames > StepFrames)
        {
            string seen = State();
            Fail($"waited {StepFrames} frames at step {Step} for {awaiting}{(seen.Length > 0 ? ": " + seen : "")}");
            return;
        }
        if (Step < 0)
        {
            if (load.Error is { } error) Fail(error);
            else if (load.Loaded())
            {
                if (BotDuelWindow.Open() is not { } hud) Fail("the HUD did not open");
                else
                {
                    Hud = hud;
                    Next(0, FirstAwaited);
                    Opened();
                }
            }
            return;
        }
        if (GameState.Instance is not { } game) return;
        BotDuelWindow.GiveStarterClubs(game);
        if (ConfirmsBallPicker) WindowManager.Get().GetWindow<GameBallPickerWindow>()?.OnOk();
        if (--waitFrames > 0) return;
        Play(game);
    }

    /// <summary>Moves to a step that waits for what it names; with <paramref name="frames"/>, not before that many frames.</summary>
    protected void Next(int step, string awaited, int frames = 0)
    {
        Step = step;
        awaiting = awaited;
        stepFrames = 0;
        waitFrames = frames;
    }

    /// <summary>Runs game time <see cref="FastForwardFactor"/> times faster, or back at its own pace.</summary>
    protected void FastForward(bool on)
    {
        if (on) fastForward.Activated.mult = FastForwardFactor;
        else TimeScaleManager.Instance?.RemoveMult(fastForward);
    }

    /// <summary>Writes the next frame drawn to the folder under the name.</summary>
    protected void Shoot(string name) => WindowHost.CaptureNextFrame(Path.Combine(folder, name + ".png"));

    /// <summary>Ends the duel now: <see cref="Failure"/> says why.</summary>
    protected void Fail(string why)
    {
        Failure ??= why;
        Engine.RequestQuit();
    }

    /// <summary>Ends the duel: the test is done.</summary>
    protected void Quit()
    {
        Finished = true;
        Engine.RequestQuit();
    }
}
