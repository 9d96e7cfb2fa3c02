using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;

namespace Golf;

/// <summary>
/// A chest slot of the home view, redrawn every frame from the chests manager: what it holds, its
/// countdown and whether it can be tapped. A tap on a chest that can be opened hides the home view
/// and its bars, then opens the chest opening window on it, telling the server. Texts are formatted
/// only when what they show changes.
/// </summary>
public abstract class ChestSlot : Behaviour
{
    /// <summary>Seconds left of the slot's deadline; 0 when there is none.</summary>
    public float timeToNextChest;
    public Button? button;

    /// <summary>The chest the slot offers, or none.</summary>
    public abstract Chest? NextChest { get; }

    /// <summary>The deadline the slot counts down to.</summary>
    protected abstract float? Deadline { get; }

    public abstract void Refresh();

    public virtual void UpdateRemainingTime() => timeToNextChest = Deadline is { } deadline ? deadline - ChestsManager.Now : 0f;

    public virtual bool NeedsRefresh => timeToNextChest < 0f;

    public virtual void OnClick()
    {
        if (NextChest is not { } chest) return;
        if (MainScreenWindow.instance is { } main) main.HomeScreenAnimation(() => ChestOpenWindow.Open(chest, false, true, 0f), true);
        else ChestOpenWindow.Open(chest, false, true, 0f);
    }

    protected override void Awake() => button?.onClick.AddListener(OnClick);

    protected override void Update() => Refresh();

    protected static ChestTypeModel? TypeOf(Chest chest) =>
        Model.instance?.chests?.GetValueOrDefault(chest.Id) is { } row ? Model.instance.chestTypes?.GetValueOrDefault(row.type) : null;

    protected static Sprite? IconOf(Chest chest) => TypeOf(chest) is { } type ? ResourceCache.Load<Sprite>(type.icon) : null;

    protected static void SetInteractable(Button? target, bool interactable)
    {
        if (target is not null && target.Interactable != interactable) target.Interactable = interactable;
    }

    /// <summary>Writes the text only when it differs (a text's mesh is rebuilt on every write).</summary>
    protected static void SetText(Text? text, string value)
    {
        if (text is not null && !string.Equals(text.Value, value, StringComparison.Ordinal)) text.Value = value;
    }

    protected static SpriteController? Sprites => GlobalManager.instance?.spriteController;
}
