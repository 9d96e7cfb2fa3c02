using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop;

/// <summary>
/// Opens one scene the way a match opens its course: the start objects first (the level manager
/// among them), then "Managers" and, once it is in, the scene beside it through the level manager,
/// from the build or as a downloadable level. A course (a scene with a <see cref="Level"/>) becomes
/// the current level and gets a ball from the ball template at its start. A failure ends the run.
/// </summary>
public sealed class SceneOpener : Behaviour
{
    public const string BallTemplate = "templates/Ball";

    /// <summary>The scene to open.</summary>
    public string sceneName = "";

    private SceneOperation? start;
    private LevelManager.LevelAsyncLoad? managers;
    private LevelManager.LevelAsyncLoad? scene;

    /// <summary>Whether the scene is open (and its ball placed).</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Why the scene could not be opened (already logged), or null.</summary>
    public string? Failure { get; private set; }

    protected override void Awake() => SceneManager.DontDestroyOnLoad(SceneObject);

    protected override void Update()
    {
        if (IsOpen || Failure is not null) return;
        start ??= SceneManager.LoadSceneAsync(Program.StartScene, LoadSceneMode.Additive);
        if (!start.IsDone) return;
        if (start.Status == OperationStatus.Failed)
        {
            Fail(start.Error ?? "the start objects could not be loaded");
            return;
        }
        if (LevelManager.Instance is not { } manager)
        {
            Fail($"the scene {Program.StartScene} has no {nameof(LevelManager)}");
            return;
        }
        managers ??= manager.LoadLevelLocal(LevelManager.MANAGERS_SCENE_NAME);
        if (!Settled(managers)) return;
        scene ??= manager.LoadLevelFromWhatever(sceneName);
        if (!Settled(scene)) return;
        if (SceneManager.FindObjectOfType<Level>() is not null)
        {
            manager.OnLevelLoaded();
            if (GameState.scriptedShots) StartScriptedMatch();
            else PlaceBall();
        }
        else if (scene.Scene is { IsValid: true } loaded)
        {
            SceneManager.SetActiveScene(loaded);
        }
        IsOpen = true;
        if (Camera.Main is null) Log.Warning($"Nothing to draw through: the scene {sceneName} has no enabled camera tagged {Camera.MainCameraTag}");
    }

    /// <summary>Whether the record is loaded; a failed one ends the opening.</summary>
    private bool Settled(LevelManager.LevelAsyncLoad record)
    {
        if (record.HasFailed) Fail(record.Error ?? $"the scene {record.sceneName} could not be loaded", logged: true);
        return record.IsLoaded;
    }

    /// <summary>
    /// A local match of one player whose ball rests at the course's start, as a match places it
    /// before the first turn; nothing is sent anywhere.
    /// </summary>
    private static void PlaceBall()
    {
        if (LevelManager.CurrentLevel?.StartLocation is not { } startLocation)
        {
            Log.Warning("The course has no start location: no ball placed");
            return;
        }
        var match = new SceneObject("Match");
        GameState state = GameState.FindOrAddTo(match);
        Replication.ResetObjects();
        Replication.IsReplicationEnabled = false;
        Replication.HasFullOwnership = true;
        state.playerStates.Add(new PlayerState(0) { displayName = "Player" });
        state.currentPlayerIndex = 0;

        Template template = Resources.Load<Template>(BallTemplate);
        SceneObject prototype = template.Prototype;
        float radius = (prototype.GetComponent<SphereCollider>()?.Radius ?? 0f) * prototype.Transform.LocalScale.X;
        SceneObject ball = Replication.ReplicatedInstantiate(template, startLocation.FindRestingSpawnLocation(radius), Quaternion.Identity,
            Replication.OwnershipRequirement.Full);
        ball.GetComponent<BallPlayerState>()?.ReplicatedInit(0, 0);
    }

    /// <summary>
    /// The developer's unattended match on the course: the player against the bot, both shooting
    /// at the hole, played to its result window; nothing is sent anywhere.
    /// </summary>
    private static void StartScriptedMatch()
    {
        if (Model.instance is null) Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));
        GameState state = GameState.FindOrAddTo(new SceneObject("Match"));
        state.numRobots = 1;
        Replication.ResetObjects();
        GameState.StartGame(null);
    }

    /// <summary>The window stack's part of the main loop, for the windows a scripted match opens.</summary>
    protected override void LateUpdate()
    {
        if (GameState.scriptedShots && WindowManager.instance is { } windows && (windows.Contains<GameBallPickerWindow>() || windows.Contains<MatchResultWindow>()))
        {
            windows.Update();
            windows.LateUpdate();
        }
    }

    private void Fail(string reason, bool logged = false)
    {
        Failure = reason;
        if (!logged) Log.Error(reason);
        Engine.RequestQuit();
    }
}
