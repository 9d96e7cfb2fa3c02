using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The main screen from its template: the table of views, the top bar's return, the arena unlock's queueing.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class MainScreenWindowTests : IDisposable
{
    private readonly UiStage ui = new();

    public MainScreenWindowTests() => Settings.DeleteAll();

    public void Dispose()
    {
        AllSingletons.DisposeAll();
        Settings.DeleteAll();
        Player.instance = null;
        ui.Dispose();
    }

    private MainScreenWindow Main() => ui.Windows.Push<MainScreenWindow>();

    [Theory]
    [InlineData(VIEW_TYPE.Gear, false, false)]
    [InlineData(VIEW_TYPE.Home, true, true)]
    [InlineData(VIEW_TYPE.Room, true, true)]
    [InlineData(VIEW_TYPE.Ranking, true, false)]
    [InlineData(VIEW_TYPE.Shop, false, false)]
    [InlineData(VIEW_TYPE.None, false, false)]
    [InlineData(VIEW_TYPE.None_Bg, true, false)]
    public void Each_view_shows_the_background_and_plays_the_home_music_as_the_table_says(VIEW_TYPE type, bool background, bool music)
    {
        MainScreenWindow main = Main();
        main.OnChangeScreenButton(type);
        Assert.Equal((background, music), (main.connector!.background!.ActiveSelf, main.connector.homeScreenMusic!.Enabled));
        Assert.Equal(type is VIEW_TYPE.None or VIEW_TYPE.None_Bg, main.currentScreen is null);
        Assert.Equal(type == VIEW_TYPE.Home, MainScreenWindow.IsHomeScreen);
    }

    [Fact]
    public void The_bars_come_with_the_window_and_start_on_the_home_view()
    {
        MainScreenWindow main = Main();
        Assert.NotNull(TopBarView.instance);
        Assert.Same(BottomBarView.Get()!.connector!.homeButton, BottomBarView.Get()!.currentButton);
        Assert.Same(main.homeScreenView, main.currentScreen);
        Assert.True(main.homeScreenView.view!.ActiveInHierarchy);
        Assert.True(main.connector!.background!.ActiveSelf);

        TopBarView firstTop = TopBarView.instance!;
        Main(); // a second main screen replaces the bars
        Assert.Null(firstTop.view);
        Assert.NotSame(firstTop, TopBarView.instance);
    }

    [Theory]
    [InlineData(VIEW_TYPE.Shop, VIEW_TYPE.Gear, false)]
    [InlineData(VIEW_TYPE.Ranking, VIEW_TYPE.Home, false)]
    [InlineData(VIEW_TYPE.Gear, VIEW_TYPE.Shop, true)]
    public void Leaving_the_shop_or_the_ranking_shows_the_top_bar_again(VIEW_TYPE from, VIEW_TYPE to, bool staysHidden)
    {
        MainScreenWindow main = Main();
        main.OnChangeScreenButton(from);
        Animator top = TopBarView.instance!.connector!.topBarAnimator!;
        top.SetBool("Hide", true);
        main.OnChangeScreenButton(to);
        Assert.Equal(staysHidden, top.GetBool("Hide"));
    }

    [Theory]
    [InlineData(-1, 0, true)]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, false)]
    public void The_arena_unlock_is_queued_when_the_stored_arena_is_below_the_current_one(int stored, int current, bool queued)
    {
        if (stored != -1) Settings.SetInt(UnlocksManager.ArenaUnlockKey, stored);
        UnlocksManager.Get().currentArenaId = current;
        MainScreenWindow main = Main();
        Assert.Equal(queued, UIQueue.Get().Contains(UIQueueElementType.ARENA_UNLOCK));
        Assert.Equal(queued, main.roomSelectionView.unlockAnimationPending);
        if (!queued) return;

        UIQueue.Get().Update();
        Assert.True(main.roomSelectionView.unlockAnimationPending); // only once the arenas are open
        main.OnChangeScreenButton(VIEW_TYPE.Room);
        UIQueue.Get().Update();
        Assert.False(main.roomSelectionView.unlockAnimationPending);
        Assert.False(UIQueue.Get().Contains(UIQueueElementType.ARENA_UNLOCK));
    }

    [Fact]
    public void The_duel_button_blocks_the_bars_through_the_hide_then_opens_the_arenas()
    {
        MainScreenWindow main = Main();
        main.Start();
        main.homeScreenView.connector!.duelButton!.onClick.Invoke();
        Animator bottom = BottomBarView.Get()!.connector!.bottomBarAnimator!;
        Assert.True(bottom.GetBool("BlockRC"));
        Assert.False(bottom.GetBool("Hide"));
        Assert.Equal(VIEW_TYPE.Home, main.currentView);

        ui.Step(40);
        Assert.Equal(VIEW_TYPE.Room, main.currentView);
        Assert.False(bottom.GetBool("BlockRC"));
        Assert.False(TopBarView.instance!.connector!.topBarAnimator!.GetBool("BlockRC"));
    }

    /// <summary>
    /// The home view starts the chest lesson only while the first duel slot holds a closed chest and
    /// the lesson is due; once the home view is on top the lesson holds the UI queue until the chest
    /// opening window ends it.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]    // the first chest is opened already
    [InlineData(false, false, false)]  // the lesson was shown before
    public void Home_with_a_closed_first_chest_starts_the_due_chest_lesson(bool opened, bool due, bool lesson)
    {
        TutorialManager registry = TutorialManager.Get();
        registry.tutorialsByName[TutorialManager.chestTutorial] = 3;
        if (!due) registry.finishedTutorials[3] = 0;
        ChestsManager.Get().duelChests = [new Chest { Id = 11, IsOpened = opened }, null];
        FtueManager.step = FtueManager.Step.ChestTutorial;
        try
        {
            // The main screen opens on its home view; leaving it and coming back queues no second start.
            MainScreenWindow main = Main();
            main.OnChangeScreenButton(VIEW_TYPE.Room);
            UIQueue.Get().Update();
            main.OnChangeScreenButton(VIEW_TYPE.Home);
            Assert.Equal(lesson ? 1 : 0, UIQueue.Get().elements.Count(e => e.priority == (int)UIQueueElementType.CHEST_TUTORIAL));

            UIQueue.Get().Update();
            Assert.Equal(!lesson, UIQueue.isAvailable);
            if (!lesson) return;
            Assert.False(UIQueue.Get().Contains(UIQueueElementType.CHEST_TUTORIAL));

            // Back on the home view during the lesson: a start waits in the held queue and, run after
            // the lesson, holds nothing.
            main.OnChangeScreenButton(VIEW_TYPE.Room);
            main.OnChangeScreenButton(VIEW_TYPE.Home);
            FtueManager.Current.FinishChestTutorial();
            Assert.True(UIQueue.isAvailable);
            Assert.Equal(FtueManager.Step.Finished, FtueManager.step);
            UIQueue.Get().Update();
            Assert.True(UIQueue.isAvailable);
        }
        finally
        {
            FtueManager.step = FtueManager.Step.None;
            UIQueue.isAvailable = true;
        }
    }

    /// <summary>The first main screen listens for a game-services account linked elsewhere and offers the conflict with that player's name.</summary>
    [Fact]
    public void A_game_services_account_linked_to_another_player_opens_the_conflict()
    {
        Settings.SetString(Constants.AUTH_ID, "mine");
        Main();
        Assert.NotNull(SocialManager.Get().onConflict);

        SocialManager.Get().OnLinkedAccountInfo(new Com.Quillmoor.Convene.Messages.LinkedAccountInfoResponse { SocialId = "g-1", AuthId = "theirs", PlayerName = "Bo" });

        var conflict = Assert.IsType<AccountConflictPopup>(ui.Windows.Current);
        Assert.Equal(L.Loc("account_conflict_text", "player", "Bo"), conflict.connector!.textInfo!.Value);
    }
}
