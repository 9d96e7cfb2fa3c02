using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

public partial class GameState
{
    /// <summary>
    /// The match controller of the loaded scenes ("Managers" holds one), or a new one on fallback
    /// when no loaded scene has it (a course opened without "Managers").
    /// </summary>
    public static GameState FindOrAddTo(SceneObject fallback) =>
        SceneManager.FindObjectOfType<GameState>(includeInactive: true) ?? fallback.AddComponent<GameState>();

    /// <summary>
    /// Starts a match: from matchmaking, a rematch or a rejoin with the server's message; without one,
    /// a test game. The flow's first step runs at the next update of the root job, after the course
    /// variants are drawn here.
    /// </summary>
    public static void StartGame(StartMatch? match)
    {
        if (Instance is not { } state) return;
        state.startedGame = match;
        // Everything of an earlier match goes now; what the peer sends after this message is kept.
        if (match is not null) Replication.Clear();
        state.mode = match is null ? Mode.Test : HasBot(match) ? Mode.DuelWithBot : Mode.DuelWithPlayer;
        state.BeginMatch();
    }

    /// <summary>Starts a tutorial level's match (the mode is set first; the stored message is left alone).</summary>
    public static void StartFtueGame()
    {
        if (Instance is not { } state) return;
        state.mode = Mode.FtueSinglePlayer;
        state.BeginMatch();
    }

    /// <summary>Only sets the tutorial mode (the tutorial loader calls it when "Managers" is loaded).</summary>
    public static void SetFtueSinglePlayerMode()
    {
        if (Instance is { } state) state.mode = Mode.FtueSinglePlayer;
    }

    private static bool HasBot(StartMatch match)
    {
        foreach (StartMatch.Types.Player player in match.Players)
            if (player.IsBot) return true;
        return false;
    }

    // The previous root job is dropped, neither stopped nor finalized.
    private void BeginMatch()
    {
        job = new ParallelGameJob();
        AddSideJob(new ComposedGameJob(GameFlow));
        InitRandomness();
        LevelManager.CurrentLevel?.SceneObject.GetComponentInChildren<RobotPath>(includeInactive: true)?.Init();
        FtueManager.Current.OnGameStarted();
    }

    /// <summary>Adds a job to the root job and begins the root job (a begun root begins the job at once).</summary>
    public static void AddSideJob(GameJob sideJob)
    {
        if (Instance is not { } state) return;
        state.job.AddJob(sideJob);
        state.job.BeginJob();
    }

    /// <summary>
    /// Draws the course variants from the match's generator: seeded by the server's message, or from
    /// the clock in a test game. Both clients of a duel draw the same numbers in the same order.
    /// </summary>
    public void InitRandomness()
    {
        seedRandom = startedGame is { } match ? new PlumeRandom(match.Seed) : new PlumeRandom();
        courseDraws = CourseRandomness.Apply(seedRandom);
    }

    /// <summary>
    /// Builds the participants for the mode (called by the flow's first step): the old balls go, a
    /// server match switches replication on exactly when no participant is a bot, and takes its
    /// room's move time.
    /// </summary>
    public void StartDuel()
    {
        startLocation = LevelManager.CurrentLevel?.StartLocation;
        foreach (PlayerState old in playerStates) old.DestroyBall();
        playerStates = [];
        isMultiplayer = Player.Get().playerID != 0;
        localFollowsTurn = !isMultiplayer;
        switch (mode)
        {
            case Mode.Test:
                InitFakePlayers();
                break;
            case Mode.DuelWithBot:
            case Mode.DuelWithPlayer:
                Replication.IsReplicationEnabled = mode == Mode.DuelWithPlayer;
                Replication.ClearForMatch();
                InitMultiPlayers(startedGame!);
                if (RoomState.Get().CurrentRoomId is { } roomId) moveTimeInSeconds = Model.Get().GetRoomModel(roomId).turnTime;
                break;
            case Mode.FtueSinglePlayer:
                InitFtueSinglePlayer();
                break;
        }
        localPlayerIndex = Math.Max(0, FirstLocalHuman());
        saveStats = false;
        currentPlayerIndex = 0;
        turn = 0;
        matchResult = new MatchResult();
    }

    private int FirstLocalHuman()
    {
        for (int i = 0; i < playerStates.Count; i++)
            if (playerStates[i] is { IsLocalPlayer: true, IsRobot: false }) return i;
        return -1;
    }

    /// <summary>
    /// The server's participants in its order. The local human is told apart by its server id, not
    /// its name, so two players of one name each play only their own turns.
    /// </summary>
    public void InitMultiPlayers(StartMatch match)
    {
        MinigameWindow? window = MinigameWindow.Find();
        foreach (StartMatch.Types.Player entry in match.Players)
        {
            var player = new PlayerState(playerStates.Count)
            {
                DisplayName = entry.Name,
                PlayerId = entry.PlayerId,
                isMultiPlayer = true,
            };
            player.isReplicant = !entry.IsBot && !Player.Get().IsMe(entry.PlayerId);
            // The opponent's client sends every snapshot the relay forwards: its objects carry its id.
            if (player.isReplicant) Replication.RemotePlayerId = entry.PlayerId;
            player.Deck = MatchDecks.For(player, entry.IsBot);
            playerStates.Add(player);
            bool own = !entry.IsBot && !player.isReplicant;
            player.playerInfo = (own ? window?.playerInfo : window?.opponentInfo) ?? new MinigamePlayerInfo();
            if (entry.IsBot) player.InitAsRobot();
        }
        ListenToBallPickerButton(window?.playerInfo);
    }

    // The panel's ball button confirms an open picker or offers a pick (MaybeOpenBallPicker); the HUD
    // outlives matches, so the listener is put on once however many matches it has shown.
    private static void ListenToBallPickerButton(MinigamePlayerInfo? panel)
    {
        if (panel?.ballPickerBtn is not { } button) return;
        button.onClick.RemoveListener(MaybeOpenBallPicker);
        button.onClick.AddListener(MaybeOpenBallPicker);
    }

    /// <summary>
    /// A test game's two players, "Player One" and "Player Two", with the test preset's clubs; as many
    /// become bots as <see cref="numRobots"/> says (one: a coin decides which, and it is renamed).
    /// </summary>
    public void InitFakePlayers()
    {
        MinigameWindow? window = MinigameWindow.Find();
        string[] names = ["Player One", "Player Two"];
        for (int i = 0; i < names.Length; i++)
        {
            var player = new PlayerState(i) { DisplayName = names[i], Deck = MatchDecks.FromPreset(localGamePresetId) };
            player.playerInfo = (i == 0 ? window?.playerInfo : window?.opponentInfo) ?? new MinigamePlayerInfo();
            playerStates.Add(player);
        }
        ListenToBallPickerButton(window?.playerInfo);
        ListenToBallPickerButton(window?.opponentInfo);
        if (numRobots == 2)
        {
            foreach (PlayerState player in playerStates) player.InitAsRobot();
        }
        else if (numRobots == 1)
        {
            PlayerState bot = playerStates[Random.Shared.NextSingle() > 0.5f ? 0 : 1];
            bot.InitAsRobot();
            bot.DisplayName = "Robot player";
        }
    }

    /// <summary>A tutorial level: the local player against a bot placeholder with the first preset's clubs.</summary>
    public void InitFtueSinglePlayer()
    {
        MinigameWindow? window = MinigameWindow.Find();
        Player profile = Player.Get();
        var local = new PlayerState(0)
        {
            DisplayName = profile.playerName ?? "",
            PlayerId = profile.playerID,
            isMultiPlayer = true,
            Deck = MatchDecks.For(null, false),
        };
        local.playerInfo = window?.playerInfo ?? new MinigamePlayerInfo();
        playerStates.Add(local);
        var opponent = new PlayerState(1) { DisplayName = "Placeholder", Deck = MatchDecks.FromFirstPreset() };
        opponent.playerInfo = window?.opponentInfo ?? new MinigamePlayerInfo();
        playerStates.Add(opponent);
        opponent.InitAsRobot();
    }

    /// <summary>
    /// The local player forfeits: replication stops, the music stops, a pull in progress is aborted, the
    /// forfeit is recorded and every running job of the match is stopped.
    /// </summary>
    public void ForceStop()
    {
        Replication.IsReplicationEnabled = false;
        if (SoundManager.instance is { } sounds && IsPresent(sounds)) sounds.StopMusic();
        SceneLookup.Find<Pull>()?.InvokeAbortPull();
        LocalPlayerForfeited();
        job.ForceStop();
    }
}
