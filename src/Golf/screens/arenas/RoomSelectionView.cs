using System.Collections;
using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// The arena selection view of the main screen: a page-snapping carousel with one card per arena
/// (negative ids, as the tutorial's room, get none). It opens on the arena last reached and plays an
/// arena's unlock, with every other input off, when the main screen's queue asks.
/// </summary>
public sealed class RoomSelectionView : ViewBase<RoomSelectionConnector>, IMainScreenElement
{
    public const string TemplatePath = "GUI/RoomSelection/RoomSelectionWindow";

    /// <summary>Width of a card; pages are a card and a gap apart.</summary>
    public const float CardWidth = 380f;

    public const float CardGap = 40f;

    /// <summary>Set from the moment an unlock is queued until its card's animation ends: download bars stay hidden.</summary>
    public static bool isDuringUnlockAnimation;

    private static RoomSelectionView? running;

    public readonly List<RoomView> rooms = new();

    /// <summary>An unlock is waiting to be shown the next time the arenas open.</summary>
    public bool unlockAnimationPending;

    public RoomSelectionView(Transform parent) : base(TemplatePath, parent, ESortLayer.MAIN)
    {
        Visible = false;
        BuildCards();
    }

    private void BuildCards()
    {
        rooms.Clear();
        if (Model.instance?.rooms is not { } configured || connector?.scrollContent is not { } content) return;
        var ids = new List<int>(configured.Keys);
        ids.Sort(static (a, b) => Math.Abs(a).CompareTo(Math.Abs(b)));
        foreach (int id in ids)
            if (id >= 0) rooms.Add(new RoomView(content, id));
        LayOutPages();
        connector.scroll?.Init(GetStartRoomIndex(), rooms.Count);
    }

    /// <summary>
    /// Pads the row of cards by half the viewport less half a card on each side, so that every page
    /// (the first and last too) puts its card in the middle and the scroll's page points, spread
    /// evenly from 0 to 1, fall on the cards.
    /// </summary>
    private void LayOutPages()
    {
        if (connector?.scrollContent is not { } content) return;
        float viewport = connector.scroll?.GetComponent<ScrollRect>()?.viewport?.Rect.Width ?? 0f;
        int side = (int)MathF.Round(MathF.Max(0f, (viewport - CardWidth) * 0.5f));
        if (content.GetComponent<HorizontalLayoutGroup>() is { } row && (row.padding.left != side || row.padding.right != side))
        {
            row.padding = new RectOffset(side, side, 0, 0);
            row.spacing = CardGap;
        }
        content.SizeDelta = new Vector2(rooms.Count * CardWidth + Math.Max(rooms.Count - 1, 0) * CardGap + 2 * side, content.SizeDelta.Y);
    }

    /// <summary>Starts the carousel at a card, with the cards sized by their distance from the centre.</summary>
    private void InitCarousel(int start)
    {
        LayOutPages();
        connector?.scroll?.Init(start, rooms.Count);
        if (connector?.roomScalingAnim is { } scaling) scaling.isInit = true;
    }

    public bool IsVisible
    {
        set
        {
            if (value)
            {
                InitCarousel(GetStartRoomIndex());
                foreach (RoomView room in rooms) room.Refresh();
            }
            Visible = value;
        }
    }

    /// <summary>The card of the highest arena at or below the stored one; else arena 1's; else the first.</summary>
    public int GetStartRoomIndex()
    {
        int stored = UnlocksManager.ArenaIdFromSettings, best = -1;
        for (int i = 0; i < rooms.Count; i++)
            if (rooms[i].roomID <= stored && (best < 0 || rooms[i].roomID > rooms[best].roomID)) best = i;
        if (best >= 0) return best;
        int first = rooms.FindIndex(static room => room.roomID == 1);
        return Math.Max(first, 0);
    }

    /// <summary>
    /// The unlock of the arena just reached: the carousel starts on the previous arena (or the first
    /// card), glides to the new one and plays its unlock. Without the new arena's card the id is
    /// stored and the sequence ends; input and the queue always come back at its end.
    /// </summary>
    public void ShowRoomUnlockAnimation()
    {
        unlockAnimationPending = false;
        UIQueue.isAvailable = false;
        int current = UnlocksManager.Get().currentArenaId;
        int target = rooms.FindIndex(room => room.roomID == current);
        if (target < 0)
        {
            Log.Warning($"No card for the unlocked arena {current}: only its id is stored");
            EndUnlockSequence();
            return;
        }
        int start = Math.Max(rooms.FindIndex(room => room.roomID + 1 == current), 0);
        Log.Info($"Showing the unlock of arena {current} (from card {start} to card {target})");
        SetInput(false);
        running = this;
        InitCarousel(start);
        if (connector is { } host && host.IsActiveAndEnabled) host.StartRoutine(GlideToUnlock(target));
        else rooms[target].ShowRoomUnlockAnimation();
    }

    private IEnumerator GlideToUnlock(int target)
    {
        yield return new WaitForSeconds(0.5f);
        if (connector?.scroll is { scroll: not null } scroll) scroll.goToTargetH(target, rooms[target].ShowRoomUnlockAnimation);
        else rooms[target].ShowRoomUnlockAnimation();
    }

    /// <summary>The unlock is over: input and the queue back, the arena stored as reached, the home view's art follows.</summary>
    public static void EndUnlockSequence()
    {
        SetInput(true);
        UIQueue.isAvailable = true;
        int arena = UnlocksManager.Get().currentArenaId;
        Settings.SetInt(UnlocksManager.ArenaUnlockKey, arena);
        Log.Info($"The unlock of arena {arena} is over");
        MainScreenWindow.instance?.homeScreenView.ChangeArena();
        isDuringUnlockAnimation = false;
        running = null;
    }

    private static void SetInput(bool on)
    {
        if (Canvas.Root?.GetComponent<GraphicRaycaster>() is { } raycaster) raycaster.Enabled = on;
    }

    public override void Dispose()
    {
        if (ReferenceEquals(running, this)) EndUnlockSequence();
        foreach (RoomView room in rooms) room.Dispose();
        base.Dispose();
    }
}
