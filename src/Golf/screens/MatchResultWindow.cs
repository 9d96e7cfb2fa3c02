using Com.Quillmoor.Convene.Messages;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The duel's summary. It opens when a match ends (the match flow, or the pause menu after a forfeit)
/// and shows both players' panels with the outcome, the trophies before and after, stars, par plaque
/// and coins; it animates the entry-fee pot to the winner and shows a winner's chest, or the lost
/// chest that can be opened at once when every duel slot is full. The server's side is the room's
/// <see cref="EndRoundMessage"/>: without it (and until the animation is done) the window gives up
/// after <see cref="EndRoundWait"/> real seconds and returns to the main screen. A match of no server
/// (a test game) builds both entries itself. Closing hands the post-duel reward to the home view
/// through the UI queue.
/// </summary>
public sealed partial class MatchResultWindow : PassiveWindow<MatchResultConnector>
{
    public const string TemplatePath = "GUI/Duel/DuelSummaryWindow";

    /// <summary>How long the window waits for the server's end of the round and its animation, in real seconds.</summary>
    public const float EndRoundWait = 10f;

    public const string WantsRematchText = "I want to play again";
    public const string NoRematchText = "Sorry, can't play right now";

    public MatchResult matchResult;
    public PlayerState? player;
    public PlayerState? opponent;
    public RoomPlayerMessage? playerRoomMsg;
    public RoomPlayerMessage? opponentRoomMsg;
    public RoundWinnerMessage? playerRoundWinner;
    public RoundWinnerMessage? opponentRoundWinner;
    public EMatchResult playerResult;
    public EMatchResult opponentResult;
    public float playersAnimationTime;
    public RectTransform? particleEndPos;
    public float betAmount;
    public RoomModel? roomModel;
    public bool wantRematch;
    public bool canShowNorematchTooltip;
    public float? waitingForEndRoundSince;
    public bool ignoreChestRequest;
    public int lostChestId = -1;
    public bool openedLostChest;

    /// <summary>The reward the home view flies in; null when not logged in.</summary>
    public PostDuelReward? postDuelReward;

    /// <summary>The window runs against a server (the local player has a server id).</summary>
    public readonly bool loggedIn;

    /// <summary>The summary's emoji panel; its button shows once the animation has played.</summary>
    public EmojiManager? emojiManager;

    /// <summary>The result animation has run to its end.</summary>
    public bool animationDone;

    private bool closed;

    /// <summary>Where the window's notifications go (tests listen here).</summary>
    internal static Action<Google.Protobuf.IMessage> notify = static message => ConnectionHandler.Get().SendNotification(message);

    public MatchResultWindow() : base(TemplatePath, ESortLayer.MAIN)
    {
        waitingForEndRoundSince = Time.RealtimeSinceStartup;
        loggedIn = GameState.IsMultiplayer;
        matchResult = GameState.Instance?.matchResult ?? new MatchResult();
        connector?.playerInfo?.SetResult(EMatchResult.None);
        connector?.opponentInfo?.SetResult(EMatchResult.None);
        connector?.playAgainObject?.SetActive(false);
        connector?.chestRibbonAnimator?.SceneObject.SetActive(true);
        connector?.exitButton?.onClick.SetListener(OnContinueClicked);
        if (loggedIn) OpenLoggedIn();
        else OpenLocal();
        if (!IsDraw && WinnerPlayerInfo is { } winner) particleEndPos = winner.particlesEnd;
        if (connector is { } view)
        {
            emojiManager = EmojiManager.Create(view.Transform, EEmojiWindow.DuelSummary);
            emojiManager?.Init(visibleOnStart: false);
        }
        LevelManager.Instance?.UnloadCurrentLevel();
    }

    public bool IsDraw => matchResult.isDraw;

    /// <summary>The winner's panel; null on a draw or without a winner.</summary>
    public SummaryPlayerInfo? WinnerPlayerInfo =>
        matchResult.winnerPlayer is null || IsDraw ? null : IsWinner(player) ? connector?.playerInfo : connector?.opponentInfo;

    public bool IsWinner(PlayerState? state) => state is not null && ReferenceEquals(matchResult.winnerPlayer, state);

    private void OpenLoggedIn()
    {
        postDuelReward = new PostDuelReward();
        ChestsManager.Get().postDuelReward = postDuelReward;
        FillMultiplayerInfo();
        DetermineOutcome();
        if (playerResult == EMatchResult.Forfeited) BuildForfeitEntries();
        ConnectionHandler.Get()
            .RegisterResponseCallback<StartMatch>(OnStartMatch, this)
            .RegisterResponseCallback<OpponentReady>(OnOpponentReady, this)
            .RegisterResponseCallback<LoginResponse>(OnLoginResponse, this);
        connector?.openLostChestButton?.onClick.SetListener(OnSlotsFullClick);
        connector?.secondOpenLostChestButton?.onClick.SetListener(OnSlotsFullClick);
        FtueManager.Current.OnMatchFinished(this, playerResult);
        if (RoomState.Get().endRoundMessage is { } end) OnEndRound(end);
        else ConnectionHandler.Get().RegisterResponseCallback<EndRoundMessage>(OnEndRound, this);
        CheckPopups();
    }

    // A match of no server: both entries from this client's own result.
    private void OpenLocal()
    {
        List<PlayerState>? states = GameState.Instance?.playerStates;
        player = states is { Count: > 0 } ? states[0] : null;
        opponent = states is { Count: > 1 } ? states[1] : null;
        connector?.playerInfo?.Fill(player, 0);
        connector?.opponentInfo?.Fill(opponent, 0);
        playerRoundWinner = new RoundWinnerMessage { IsWinner = IsWinner(player) };
        opponentRoundWinner = new RoundWinnerMessage { IsWinner = IsWinner(opponent) };
        connector?.playerInfo?.Fill(playerRoundWinner, IsDraw);
        connector?.opponentInfo?.Fill(opponentRoundWinner, IsDraw);
        betAmount = playerRoundWinner.Reward + opponentRoundWinner.Reward;
        DetermineOutcome();
        StartResultAnimation();
    }

    private void FillMultiplayerInfo()
    {
        RoomState room = RoomState.Get();
        RoomInfoResponse? info = matchResult.isForfeited ? room.previousRoomInfo : room.lastRoomInfo ?? room.previousRoomInfo;
        int? arena = matchResult.isForfeited ? room.previousRoomInfo?.RoomId : room.CurrentRoomId ?? info?.RoomId;
        roomModel = arena is int id && Model.Get().rooms?.GetValueOrDefault(id) is { } model ? model : null;
        if (connector is { } view)
        {
            if (view.arenaNameText is { } arenaName) arenaName.Value = roomModel is null ? "" : L.Loc(roomModel.name);
            if (view.levelNameText is { } levelName) levelName.Value = RoomState.CurrentLevel is { } level ? L.Loc(level.lockit) : "";
            NumberLabels.Show(view.coinText, (roomModel?.entryFee ?? 0) * 2);
            if (view.rematchButton is { } rematch)
            {
                rematch.Interactable = FtueManager.Current.IsBotRematchEnabled;
                if (rematch.Interactable) rematch.onClick.SetListener(OnBotRematchClicked);
            }
        }
        player = GameState.LocalPlayer;
        opponent = GameState.EnemyPlayer;
        if (info is not null)
        {
            foreach (RoomPlayerMessage entry in info.Players)
            {
                if (Player.Get().IsMe(entry.Id)) playerRoomMsg ??= entry;
                else opponentRoomMsg ??= entry;
            }
        }
        connector?.playerInfo?.Fill(player, (int)(playerRoomMsg?.Trophies ?? 0));
        connector?.opponentInfo?.Fill(opponent, (int)(opponentRoomMsg?.Trophies ?? 0));
    }

    private void DetermineOutcome()
    {
        ConnectorTimes times = Times;
        if (matchResult.isDraw)
        {
            (playerResult, opponentResult, playersAnimationTime) = (EMatchResult.Draw, EMatchResult.Draw, times.Draw);
            return;
        }
        if (matchResult.winnerPlayer is null)
        {
            (playerResult, opponentResult, playersAnimationTime) = (EMatchResult.None, EMatchResult.None, 0f);
            return;
        }
        bool localWon = IsWinner(player);
        EMatchResult win, lose;
        if (matchResult.isForfeited) (win, lose, playersAnimationTime) = (EMatchResult.Winner, EMatchResult.Forfeited, times.WinnerLoser);
        else if (matchResult.isBothPlayersInHole) (win, lose, playersAnimationTime) = (EMatchResult.GemsWinner, EMatchResult.GemsLoser, times.GemWinnerLoser);
        else (win, lose, playersAnimationTime) = (EMatchResult.Winner, EMatchResult.Loser, times.WinnerLoser);
        (playerResult, opponentResult) = localWon ? (win, lose) : (lose, win);
    }

    /// <summary>
    /// The local player forfeited: the entries are built here (the server tells the one who left
    /// nothing): the local trophies fall by the arena's loss down to 0, the opponent's rise by its win
    /// up to its most, and the opponent takes the pot.
    /// </summary>
    private void BuildForfeitEntries()
    {
        int fee = roomModel?.entryFee ?? 0;
        int trophies = (int)(playerRoomMsg?.Trophies ?? 0);
        int localDelta = LossDelta(trophies);
        playerRoundWinner = new RoundWinnerMessage
        {
            PlayerId = playerRoomMsg?.Id ?? 0, IsWinner = IsWinner(player), Reward = 0, Trophies = trophies + localDelta, TrophiesDelta = localDelta,
        };
        betAmount = fee * 2;
        double other = opponentRoomMsg?.Trophies ?? 0;
        double raised = Math.Min(roomModel?.maxTrophies ?? double.MaxValue, other + (roomModel?.winTrophies ?? 0));
        opponentRoundWinner = new RoundWinnerMessage
        {
            PlayerId = opponentRoomMsg?.Id ?? 0, IsWinner = IsWinner(opponent), Reward = fee * 2, Trophies = (int)raised,
            TrophiesDelta = (int)((int)raised - other),
        };
        connector?.playerInfo?.Fill(playerRoundWinner, IsDraw);
        connector?.opponentInfo?.Fill(opponentRoundWinner, IsDraw);
        StartResultAnimation();
    }

    /// <summary>The trophy change of a loss from this many: the arena's loss, or all of them when fewer.</summary>
    private int LossDelta(int trophies)
    {
        int loss = roomModel?.lossTrophies ?? 0;
        return trophies - loss >= 0 ? -loss : -trophies;
    }

    /// <summary>The server's end of the round: the entries, the pot, the chest; then the animation.</summary>
    public void OnEndRound(EndRoundMessage message)
    {
        if (closed || ignoreChestRequest) return;
        RoundWinnerMessage? local = message.Winners.FirstOrDefault(static w => Player.Get().IsMe(w.PlayerId));
        // A lost chest the chests manager does not know yet is fetched first; the end is handled again then.
        if (local is not null && IsWinner(player) && local.RewardItems.Count > 0 && ParseRewardItem(local.RewardItems[0]).SlotsFull
            && ChestsManager.Get().lostChest is null)
        {
            ConnectionHandler.Get().SendRequest<ChestsResponse>(new ChestsRequest(), response =>
            {
                ChestsManager.Get().OnChestsResponse(response);
                if (!closed && !ignoreChestRequest && RoomState.Get().endRoundMessage is { } again) OnEndRound(again);
            });
            return;
        }
        ignoreChestRequest = true;
        foreach (RoundWinnerMessage entry in message.Winners)
        {
            if (Player.Get().IsMe(entry.PlayerId))
            {
                connector?.playerInfo?.Fill(entry, IsDraw);
                playerRoundWinner = entry;
            }
            else
            {
                connector?.opponentInfo?.Fill(entry, IsDraw);
                opponentRoundWinner = entry;
            }
        }
        if (matchResult.isForfeited)
        {
            // The opponent left: its loss is reckoned here from what the room showed.
            int trophies = (int)(opponentRoomMsg?.Trophies ?? 0);
            int delta = LossDelta(trophies);
            opponentRoundWinner = new RoundWinnerMessage
            {
                PlayerId = opponentRoomMsg?.Id ?? 0, IsWinner = IsWinner(opponent), Reward = 0, Trophies = trophies + delta, TrophiesDelta = delta,
            };
            connector?.opponentInfo?.Fill(opponentRoundWinner, IsDraw);
        }
        betAmount = (playerRoundWinner?.Reward ?? 0) + (opponentRoundWinner?.Reward ?? 0);
        if (postDuelReward is not null)
        {
            postDuelReward.gold = playerRoundWinner?.Reward ?? 0;
            postDuelReward.stars = player?.shortTermGoalsPoints ?? 0;
        }
        if (IsWinner(player)) ShowChest(playerRoundWinner);
        StartResultAnimation();
        StatsManager.Get().SendTutorialStep(TutorialStep.LEVEL_3_SUMMARY);
    }

    /// <summary>A reward item "&lt;chest id&gt;,&lt;slots full&gt;"; a malformed one reads as no chest.</summary>
    public static (int ChestId, bool SlotsFull) ParseRewardItem(string item)
    {
        int comma = item.IndexOf(',');
        if (comma < 0 || !int.TryParse(item.AsSpan(0, comma), out int id) || !bool.TryParse(item.AsSpan(comma + 1), out bool full)) return (0, false);
        return (id, full);
    }

    private void ShowChest(RoundWinnerMessage? local)
    {
        int type;
        if (local is null || local.RewardItems.Count == 0)
        {
            // Shown only: nothing was granted.
            type = Random.Shared.Next(1, 4);
        }
        else
        {
            (int chestId, bool slotsFull) = ParseRewardItem(local.RewardItems[0]);
            ChestModel? chest = Model.Get().chests?.GetValueOrDefault(chestId);
            type = chest?.type ?? 0;
            if (postDuelReward is not null) postDuelReward.chest = slotsFull ? null : chest;
            connector?.chestRibbonAnimator?.SetBool("SlotsFull", slotsFull);
            lostChestId = slotsFull ? chestId : -1;
            if (connector is { } view)
            {
                view.chestImage?.SceneObject.SetActive(!slotsFull);
                view.chestSlotsFullImage?.SceneObject.SetActive(slotsFull);
                view.slotsFullText?.SceneObject.SetActive(slotsFull);
                view.openLostChestButton?.SceneObject.SetActive(slotsFull);
            }
        }
        Sprite? icon = Model.Get().chestTypes?.GetValueOrDefault(type) is { icon.Length: > 0 } row ? ResourceCache.Load<Sprite>(row.icon) : null;
        if (connector?.chestSlotsFullImage is { } full) full.Sprite = icon;
        if (connector?.chestImage is { } image) image.Sprite = icon;
    }

    /// <summary>
    /// Once per frame: gives up after <see cref="EndRoundWait"/> real seconds without the end of the
    /// round (or its animation's end), and shows once that the opponent will not play again.
    /// </summary>
    public override void Update()
    {
        if (waitingForEndRoundSince is float since && Time.RealtimeSinceStartup - since > EndRoundWait)
        {
            waitingForEndRoundSince = null;
            Log.Warning("The end of the round did not come in time: back to the main screen");
            PopToMainScreen();
            return;
        }
        if (canShowNorematchTooltip && GameState.Instance is not null && !matchResult.isForfeited
            && (!RoomState.Get().HasOpponent || opponent is { IsRobot: true } && !FtueManager.Current.IsBotRematchEnabled))
        {
            connector?.opponentInfo?.SetTooltip(NoRematchText);
            canShowNorematchTooltip = false;
        }
    }

    /// <summary>Continue: back to the home view (a local game just closes the window).</summary>
    public void OnContinueClicked()
    {
        if (!loggedIn)
        {
            if (WindowManager.Get().IsCurrentWindow<MatchResultWindow>()) WindowManager.Get().Pop();
            return;
        }
        LeaveGame();
        if (FtueManager.IsTutorialActive)
        {
            StatsManager.Get().SendTutorialStep(TutorialStep.MAIN_SCREEN);
            TutorialManager.FinishTutorial(TutorialManager.mainStep3);
        }
    }

    /// <summary>Asks the human opponent for a rematch.</summary>
    public void OnRematchClicked()
    {
        if (!loggedIn) return;
        wantRematch = true;
        RoomState.Get().PlayerReady();
        connector?.playerInfo?.SetTooltip(WantsRematchText);
        if (RoomState.Get().opponentReady) JoinRound();
    }

    /// <summary>The tutorial's bot asks to play again.</summary>
    public void OnFtueBotWantsRematch()
    {
        wantRematch = true;
        connector?.opponentInfo?.SetTooltip(WantsRematchText);
    }

    private void OnOpponentReady(OpponentReady message)
    {
        connector?.opponentInfo?.SetTooltip(WantsRematchText);
        if (wantRematch) JoinRound();
    }

    private static void JoinRound()
    {
        RoomState.Get().JoinRound();
        if (SceneLookup.Find<Pull>() is { } pull) pull.CanPull = true;
    }

    private void OnStartMatch(StartMatch message)
    {
        if (!RoomState.Get().HasOpponent) return;
        GameState.StartGame(message);
        WindowManager windows = WindowManager.Get();
        if (windows.IsCurrentWindow<MatchResultWindow>()) windows.Pop();
        windows.Push<MatchHudWindow>().Start(RoomState.Get().lastRoomInfo, rematch: false);
    }

    /// <summary>The tutorial's rematch against its bot: out of the room and the course; the tutorial replays its step.</summary>
    private void OnBotRematchClicked()
    {
        if (RoomState.Get().InRoom) RoomState.Get().LeaveRoom();
        LevelManager.Instance?.UnloadCurrentLevel();
        FtueManager.Repeat();
    }

    private void OnLoginResponse(LoginResponse message) => PopToMainScreen();

    private static void PopToMainScreen()
    {
        WindowManager windows = WindowManager.Get();
        if (windows.Contains<MainScreenWindow>()) windows.PopUntil<MainScreenWindow>();
        else if (windows.IsCurrentWindow<MatchResultWindow>()) windows.Pop();
    }

    /// <summary>Back to the main screen: out of the room, the course unloaded, the home view with its bars, the stack down to the main screen.</summary>
    public static void LeaveGame()
    {
        if (RoomState.Get().InRoom) RoomState.Get().LeaveRoom();
        LevelManager.Instance?.UnloadCurrentLevel();
        if (MainScreenWindow.Get() is { } main) main.OnChangeScreenButton(VIEW_TYPE.Home);
        if (TopBarView.instance is { } top)
        {
            top.IsVisible = true;
            top.UnhideAnimation();
        }
        if (BottomBarView.Get() is { } bottom)
        {
            bottom.IsVisible = true;
            bottom.UnhideAnimation();
        }
        if (WindowManager.Get().Contains<MainScreenWindow>()) WindowManager.Get().PopUntil<MainScreenWindow>();
    }

    protected override void OnFinish()
    {
        closed = true;
        connector?.StopAllRoutines();
        GlobalManager.instance?.particleController?.StopAllParticles();
        if (ConnectionHandler.instance is { } handler && Golf.Protocol.MessageCodeMap.isInitialized) handler.UnregisterAllCallbacks(this);
        RoomState.Get().endRoundMessage = null;
        if (!loggedIn) return;
        // A won duel's chest is the first the chest lesson can teach on.
        if (playerRoundWinner is { IsWinner: true } && TutorialManager.ShouldStartTutorial(TutorialManager.chestTutorial))
            FtueManager.Current.StartChestTutorial();
        // Only a lost chest the window showed may be given up; one never shown stays the player's.
        if (lostChestId >= 0 && !openedLostChest) notify(new DiscardLostChest());
        UIQueue.Get().AddElement(UIQueueElementType.POST_DUEL_ANIMATION, static () => WindowManager.Get().IsCurrentWindow<MainScreenWindow>(),
            PlayPostDuelAnimation);
    }

    /// <summary>The queued post-duel element: the main screen flies the reward in.</summary>
    public static void PlayPostDuelAnimation() => MainScreenWindow.instance?.PostDuelRewardAnimation();

    private readonly record struct ConnectorTimes(float Draw, float WinnerLoser, float GemWinnerLoser);

    private ConnectorTimes Times => connector is { } view
        ? new ConnectorTimes(view.playersDrawAnimationTime, view.playersWinnerLoserAnimationTime, view.playersGemWinnerLoserAnimationTime)
        : new ConnectorTimes(0.6f, 1.5f, 2.32f);
}
