using System.Collections;
using Com.Quillmoor.Plume.Golf.Messages;
using Golf.Platform;
using Golf.Protocol;
using Google.Protobuf;

namespace Golf;

/// <summary>
/// The emoji panel of the match HUD and of the duel's summary: a button opens a picker with one entry
/// per emoji of the configuration; a chosen one shows in the player's own bubble for
/// <see cref="emojiTime"/> and goes to the server, which relays it to the opponent, whose panel of the
/// same window type shows it in the opponent's bubble. The button rests while the own bubble is up and
/// while a pull is under way. Main thread only.
/// </summary>
public sealed class EmojiManager : Behaviour
{
    /// <summary>The panel's template, made under a window by <see cref="Create"/>.</summary>
    public const string TemplatePath = "GUI/Emoji/EmojiPanel";

    /// <summary>The template of one picker entry.</summary>
    public const string EntryTemplatePath = "GUI/Emoji/EmojiEntry";

    public EEmojiWindow windowType;
    public Button? emojiButton;
    public Animator? emojiContainerParent;
    public Transform? emojiContainer;
    public Template? emojiTemplate;
    public Animator? playerEmoji;
    public Animator? opponentEmoji;
    public Image? playerEmojiIcon;
    public Image? opponentEmojiIcon;
    public float emojiTime = 1.8f;

    /// <summary>The picker's entries, in the configuration's order.</summary>
    public readonly List<Emoji> entries = new();

    /// <summary>Where the panel's messages go (tests listen here).</summary>
    internal static Action<IMessage> send = static message => ConnectionHandler.Get().SendNotification(message);

    private bool pickerShown;
    private GlobalEvents? events;

    /// <summary>Makes the panel from its template under parent, for that window type; null when the template cannot be made.</summary>
    public static EmojiManager? Create(Transform parent, EEmojiWindow type)
    {
        if (Resources.Load<Template>(TemplatePath).Instantiate(parent).GetComponent<EmojiManager>() is not { } manager) return null;
        manager.windowType = type;
        return manager;
    }

    /// <summary>Sets the panel up: the relay's messages, the button (shown or not), one entry per emoji, the pull's rests.</summary>
    public void Init(bool visibleOnStart)
    {
        if (MessageCodeMap.isInitialized) ConnectionHandler.Get().RegisterResponseCallback<EmojiReceived>(OnEmojiReceived, this);
        emojiButton?.SceneObject.SetActive(visibleOnStart);
        emojiButton?.onClick.SetListener(TogglePicker);
        playerEmoji?.SceneObject.SetActive(true);
        opponentEmoji?.SceneObject.SetActive(true);
        entries.Clear();
        Template? entryTemplate = emojiTemplate ?? Resources.Load<Template>(EntryTemplatePath);
        if (emojiContainer is not null && Model.Get().emojis is { } emojis)
        {
            foreach (int id in emojis.Keys)
            {
                if (entryTemplate.Instantiate(emojiContainer).GetComponent<Emoji>() is not { } entry) continue;
                int sent = id;
                entry.Fill(GetEmojiSprite(id), () => Send(sent));
                entries.Add(entry);
            }
        }
        if (SceneLookup.Find<GlobalEvents>() is { } global)
        {
            events = global;
            global.pullBeginEvent.AddListener(OnPullBegin);
            global.pullAbortEvent.AddListener(OnPullEnd);
            global.pullSuccessEvent.AddListener(OnPullEnd);
        }
    }

    /// <summary>The picture of an emoji of the configuration; null for an id it does not know or a picture that will not load.</summary>
    public static Sprite? GetEmojiSprite(int id) =>
        Model.Get().emojis?.GetValueOrDefault(id) is { icon.Length: > 0 } emoji ? ResourceCache.Load<Sprite>(emoji.icon) : null;

    /// <summary>Shows the button (the summary does once its animation has played).</summary>
    public void ShowButton() => emojiButton?.SceneObject.SetActive(true);

    /// <summary>Everything away: the button (interactable again) hidden, both bubbles and the picker closed.</summary>
    public void HideAll()
    {
        if (emojiButton is not null)
        {
            emojiButton.Interactable = true;
            emojiButton.SceneObject.SetActive(false);
        }
        playerEmoji?.SetBool("Show", false);
        opponentEmoji?.SetBool("Show", false);
        SetPicker(false);
        StopAllRoutines();
    }

    public void TogglePicker() => SetPicker(!pickerShown);

    public bool IsPickerShown => pickerShown;

    private void SetPicker(bool shown)
    {
        pickerShown = shown;
        emojiContainerParent?.SetBool("Show", shown);
    }

    /// <summary>An entry was chosen: the own bubble shows it and the server is told.</summary>
    public void Send(int emojiId)
    {
        var message = new EmojiSent { PlayerId = Player.Get().playerID, EmojiId = emojiId, Window = (int)windowType };
        SetPicker(false);
        if (IsActiveAndEnabled) StartRoutine(OwnBubble(emojiId));
        send(message);
    }

    private IEnumerator OwnBubble(int emojiId)
    {
        playerEmoji?.SetBool("Show", true);
        if (playerEmojiIcon is not null) playerEmojiIcon.Sprite = GetEmojiSprite(emojiId);
        if (emojiButton is not null) emojiButton.Interactable = false;
        yield return new WaitForSeconds(emojiTime);
        if (emojiButton is not null) emojiButton.Interactable = true;
        playerEmoji?.SetBool("Show", false);
    }

    /// <summary>
    /// The relay's emoji: shown in the opponent's bubble unless it is this player's own echo, the panel
    /// is not on screen, it was sent from another window type, or the configuration does not know it.
    /// </summary>
    public void OnEmojiReceived(EmojiReceived message)
    {
        if (Player.Get().IsMe(message.PlayerId) || !IsActiveAndEnabled || message.Window != (int)windowType) return;
        if (Model.Get().emojis?.ContainsKey(message.EmojiId) != true)
        {
            Log.Warning($"An emoji the configuration does not know came: {message.EmojiId}");
            return;
        }
        StartRoutine(OpponentBubble(message.EmojiId));
    }

    // A newer emoji takes the bubble; the earlier one's time still closes it.
    private IEnumerator OpponentBubble(int emojiId)
    {
        opponentEmoji?.SetBool("Show", true);
        if (opponentEmojiIcon is not null) opponentEmojiIcon.Sprite = GetEmojiSprite(emojiId);
        yield return new WaitForSeconds(emojiTime);
        opponentEmoji?.SetBool("Show", false);
    }

    private void OnPullBegin()
    {
        if (emojiButton is not null) emojiButton.Interactable = false;
    }

    private void OnPullEnd()
    {
        if (emojiButton is not null) emojiButton.Interactable = true;
    }

    protected override void OnDestroy()
    {
        if (ConnectionHandler.instance is { } handler && MessageCodeMap.isInitialized) handler.UnregisterAllCallbacks(this);
        StopAllRoutines();
        if (events is not null && IsPresent(events))
        {
            events.pullBeginEvent.RemoveListener(OnPullBegin);
            events.pullAbortEvent.RemoveListener(OnPullEnd);
            events.pullSuccessEvent.RemoveListener(OnPullEnd);
        }
        events = null;
    }
}
