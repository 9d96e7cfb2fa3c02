using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// A one-line text box. Clicking it (or selecting it) focuses it; while focused it takes the text
/// typed each frame (<see cref="Input.InputString"/>; Backspace deletes before the caret, Enter
/// ends the edit), Delete, the arrows, Home and End, and Ctrl+V pastes the clipboard's first line.
/// At most <see cref="characterLimit"/> characters are kept (0: no limit). The text shows in
/// <see cref="textComponent"/>, the <see cref="placeholder"/> while it is empty; the caret blinks
/// after the character it stands behind. Losing the focus (a press elsewhere, Enter) raises
/// <see cref="onEndEdit"/>; every change raises <see cref="onValueChanged"/>.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, IUpdateSelectedHandler
{
    private string text = "";
    private int caretPosition;
    private Image? caret;
    private float blinkStart;

    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;
    public float caretBlinkRate = 0.85f;
    public float caretWidth = 2f;
    public Color caretColor = new(0.2f, 0.2f, 0.2f);
    public SerializedEvent<string> onValueChanged = new();
    public SerializedEvent<string> onEndEdit = new();

    /// <summary>The text; setting it cuts it to the limit and raises <see cref="onValueChanged"/> when it changed.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, notify: true);
    }

    public bool IsFocused { get; private set; }

    /// <summary>Characters before the caret.</summary>
    public int CaretPosition
    {
        get => caretPosition;
        set
        {
            caretPosition = Math.Clamp(value, 0, text.Length);
            blinkStart = Time.UnscaledTime;
        }
    }

    /// <summary>Changes the text without raising <see cref="onValueChanged"/>.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public void ActivateInputField()
    {
        if (IsFocused || !IsInteractable()) return;
        IsFocused = true;
        CaretPosition = text.Length;
        ShowText();
    }

    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        ShowText();
        onEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData) => ActivateInputField();

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused) return;
        string typed = Input.InputString;
        for (int i = 0; i < typed.Length && IsFocused; i++)
        {
            char c = typed[i];
            if (c == '\b') DeleteBefore();
            else if (c is '\n' or '\r') EndByEnter(eventData);
            else if (!char.IsControl(c)) Insert(c.ToString());
        }
        if (!IsFocused) return;
        bool control = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        if (control && Input.GetKeyDown(Key.V)) Insert(FirstLine(Clipboard.Text));
        if (Input.GetKeyDown(Key.Delete) && caretPosition < text.Length)
            SetText(text.Remove(caretPosition, 1), notify: true, caretAfter: caretPosition);
        if (Input.GetKeyDown(Key.Left)) CaretPosition = caretPosition - 1;
        if (Input.GetKeyDown(Key.Right)) CaretPosition = caretPosition + 1;
        if (Input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (Input.GetKeyDown(Key.End)) CaretPosition = text.Length;
        eventData.Use();
    }

    protected override void Awake()
    {
        base.Awake();
        var caretObject = new SceneObject("Caret", (textComponent as Component ?? this).Transform);
        caret = caretObject.AddComponent<Image>();
        caret.RaycastTarget = false;
        caret.Maskable = true;
        caret.Enabled = false;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        ShowText();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }

    protected override void LateUpdate() => PlaceCaret();

    private void Insert(string piece)
    {
        if (piece.Length == 0) return;
        int room = characterLimit > 0 ? characterLimit - text.Length : piece.Length;
        if (room <= 0) return;
        if (piece.Length > room) piece = piece[..room];
        SetText(text.Insert(caretPosition, piece), notify: true, caretAfter: caretPosition + piece.Length);
    }

    private void DeleteBefore()
    {
        if (caretPosition == 0) return;
        SetText(text.Remove(caretPosition - 1, 1), notify: true, caretAfter: caretPosition - 1);
    }

    private void EndByEnter(BaseEventData eventData)
    {
        if (eventData.EventSystem is { } events && ReferenceEquals(events.CurrentSelectedObject, SceneObject)) events.SetSelectedObject(null);
        DeactivateInputField();
    }

    private void SetText(string? value, bool notify, int? caretAfter = null)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit) value = value[..characterLimit];
        bool changed = value != text;
        text = value;
        CaretPosition = caretAfter ?? Math.Min(caretPosition, text.Length);
        ShowText();
        if (changed && notify) onValueChanged.Invoke(text);
    }

    private void ShowText()
    {
        if (textComponent is not null)
        {
            textComponent.SupportRichText = false;
            textComponent.Value = text;
        }
        if (placeholder is not null) placeholder.Enabled = text.Length == 0;
    }

    private void PlaceCaret()
    {
        if (caret is null || !IsPresent(caret)) return;
        float period = caretBlinkRate > 0f ? 1f / caretBlinkRate : 0f;
        bool visible = IsFocused && (period == 0f || (Time.UnscaledTime - blinkStart) % period < period * 0.5f);
        if (caret.Enabled != visible) caret.Enabled = visible;
        if (!visible || textComponent is null) return;
        // A field built in code gets its text after it woke: the caret moves under it then.
        if (!ReferenceEquals(caret.Transform.Parent, textComponent.Transform)) caret.Transform.SetParent(textComponent.Transform, worldPositionStays: false);
        Rect r = textComponent.RectTransform.Rect;
        float before = textComponent.PrefixWidth(caretPosition);
        float line = textComponent.PrefixWidth(text.Length);
        float x = ((int)textComponent.Alignment % 3) switch
        {
            0 => r.XMin + before,
            1 => r.Center.X - line * 0.5f + before,
            _ => r.XMax - line + before,
        };
        RectTransform rect = caret.RectTransform;
        var anchored = new Vector2(x - r.Center.X + caretWidth * 0.5f, 0f);
        var size = new Vector2(caretWidth, textComponent.FontSize);
        if (rect.AnchoredPosition != anchored) rect.AnchoredPosition = anchored;
        if (rect.SizeDelta != size) rect.SizeDelta = size;
        caret.Color = caretColor;
    }

    private static string FirstLine(string value)
    {
        int end = value.AsSpan().IndexOfAny('\r', '\n');
        return end < 0 ? value : value[..end];
    }
}
