using Golf.Platform;

namespace Golf;

/// <summary>
/// One ball of the picker's row: its icon, its name (a text shown when not marked, another when
/// marked), how many the choosing player owns ("∞" where balls do not run out) and the selection mark.
/// The image is what flies into the player's panel when the ball is confirmed.
/// </summary>
public sealed class GameBallPickerIcon : Behaviour
{
    public const string InfiniteCounter = "∞";

    public Image? iconImage;
    public RawImage? renderTexture;
    public Template? ballPrefab;
    public Text? counter;
    public SceneObject? selectedBallObject;
    public Button? button;
    /// <summary>The sparkle shown while the ball flies.</summary>
    public SceneObject? particles;
    public Animator? flyStartAnimator;
    public Text? textBelow;
    public Text? textBelowSelected;
    public BallLevelModel? ballLvlModel;
    public IBalls? balls;

    /// <summary>Balls do not run out in this picker (a match that is not multiplayer); the configuration stays as loaded.</summary>
    public bool unlimitedHere;

    public Template? BallPrefab => ballPrefab;

    /// <summary>Fills the icon for a ball level of the choosing player; a click calls back with the icon.</summary>
    public void Init(Template? template, BallLevelModel level, Action<GameBallPickerIcon> click, IBalls stock, bool unlimited)
    {
        if (GameState.CurrentPlayer is { IsReplicant: true })
        {
            if (button is not null) button.Interactable = false;
        }
        else
        {
            button?.onClick.SetListener(() => click(this));
        }
        ballLvlModel = level;
        balls = stock;
        ballPrefab = template;
        unlimitedHere = unlimited;
        RefreshCounter();
        if (iconImage is not null && stock.BallLevel(level.ballId) is { icon.Length: > 0 } played) iconImage.Sprite = ResourceCache.Load<Sprite>(played.icon);
    }

    /// <summary>The name texts and the counter again; returns the ball's record.</summary>
    public BallModel? RefreshCounter()
    {
        if (ballLvlModel is null || Model.instance?.balls?.GetValueOrDefault(ballLvlModel.ballId) is not { } ball) return null;
        string name = L.Loc(ball.name);
        name = (name == "???" ? ball.name : name).ToUpperInvariant();
        if (textBelow is not null) textBelow.Value = name;
        if (textBelowSelected is not null) textBelowSelected.Value = name;
        if (counter is not null) counter.Value = ball.unlimited || unlimitedHere ? InfiniteCounter : "x" + (balls?.GetAvailableBalls(ball.id) ?? 0);
        return ball;
    }

    public void SetSelected(bool value)
    {
        selectedBallObject?.SetActive(value);
        textBelow?.SceneObject.SetActive(!value);
        textBelowSelected?.SceneObject.SetActive(value);
    }
}
