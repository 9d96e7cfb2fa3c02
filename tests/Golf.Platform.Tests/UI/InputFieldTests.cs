/*
 * Checks a single-line text field from focus to the end of an edit. The constructor builds a field
 * with a label, a placeholder and a limit of 12 characters, and collects its change and end events
 * in two lists. Tests click to give it focus, then send characters and keys through Frame, one
 * input frame and one scene step per call. Focus has to come first, because typing into an
 * unfocused field changes nothing.
 */
using System.Numerics;

namespace Golf.Platform.Tests;

public sealed class InputFieldTests : IDisposable
{
    private readonly UiScene ui = new();
    private readonly InputField field;
    private readonly Text label;
    private readonly Text placeholder;
    private readonly List<string> changes = new();
    private readonly List<string> ends = new();

    public InputFieldTests()
    {
        ui.Canvas.SceneObject.AddComponent<GraphicRaycaster>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        Image box = ui.Add<Image>("field", size: new Vector2(300f, 40f));
        label = ui.Add<Text>("text", box.Transform, size: new Vector2(280f, 30f));
        // Label and placeholder lie over the box; with both out of the raycast, a click hits the
        // box that carries the field.
        label.RaycastTarget = false;
        placeholder = ui.Add<Text>("placeholder", box.Transform, size: new Vector2(280f, 30f));
        placeholder.Value = "Name";
        placeholder.RaycastTarget = false;
        field = box.SceneObject.AddComponent<InputField>();
        field.textComponent = label;
        field.placeholder = placeholder;
        field.characterLimit = 12;
        field.onValueChanged.AddListener(changes.Add);
        field.onEndEdit.AddListener(ends.Add);
        ui.Step();
    }

    public void Dispose() => ui.Dispose();

    private void Frame(string typed = "", Vector2? mouse = null, bool pressed = false, bool released = false, params Key[] keysDown)
    {
        Backend.BeginInputFrame();
        // Without a given position the mouse rests at (700, 550), outside the field. That does not
        // end the edit, since only a press elsewhere does.
        Backend.SetMouse(mouse ?? new Vector2(700f, 550f), Vector2.Zero);
        // A press frame counts as held and a release frame does not, so a click is exactly two
        // frames.
        Backend.SetMouseButton(0, pressed && !released, pressed, released);
        foreach (char c in typed) Backend.AddText(c);
        foreach (Key key in keysDown) Backend.SetKey(key, held: true, pressed: true, released: false);
        Backend.EndInputFrame();
        ui.Step();
    }

    private void ClickOn(Vector2 point)
    {
        Frame(mouse: point, pressed: true);
        Frame(mouse: point, released: true);
    }

    private static readonly Vector2 Centre = new(400f, 300f);

    [Fact]
    public void A_click_focuses_the_field_and_typed_text_fills_it_up_to_its_limit()
    {
        ClickOn(Centre);
        Assert.True(field.IsFocused);
        Frame("Kasia Nowak ");
        Frame("Z");
        Assert.Equal("Kasia Nowak ", field.Text);
        Assert.Equal(12, field.Text.Length);
        Assert.Equal("Kasia Nowak ", label.Value);
        Assert.False(placeholder.Enabled);
        // One change event per accepted character, although 12 arrived in a single frame; the
        // rejected one raises none.
        Assert.Equal(12, changes.Count);
    }

    [Fact]
    public void Backspace_delete_and_the_caret_keys_edit_around_the_caret()
    {
        ClickOn(Centre);
        Frame("abcd");
        // The caret steps from 4 to 3, so the backspace removes c and leaves it at 2. Home and
        // Delete then remove a, and the typed x goes in at 0 and moves the caret to 1.
        Frame(keysDown: Key.Left);
        // Backspace arrives as a typed character, while Delete and the caret keys arrive as key
        // presses.
        Frame("\b");
        Assert.Equal("abd", field.Text);
        Frame(keysDown: Key.Home);
        Frame(keysDown: Key.Delete);
        Assert.Equal("bd", field.Text);
        Frame("x");
        Assert.Equal("xbd", field.Text);
        Assert.Equal(1, field.CaretPosition);
    }

    [Fact]
    public void Paste_inserts_the_clipboards_first_line_within_the_limit()
    {
        // 16 characters before the line break. After the typed two there is room for 10, so the
        // paste stops at 9 and the second line never gets in.
        Clipboard.Text = "0123456789ABCDEF\nsecond";
        ClickOn(Centre);
        Frame("ab");
        Backend.BeginInputFrame();
        Backend.SetMouse(new Vector2(700f, 550f), Vector2.Zero);
        // Control and V go down in the same frame, and that must be enough for the shortcut.
        Backend.SetKey(Key.LeftControl, held: true, pressed: true, released: false);
        Backend.SetKey(Key.V, held: true, pressed: true, released: false);
        Backend.EndInputFrame();
        ui.Step();
        Assert.Equal("ab0123456789", field.Text);
    }

    [Fact]
    public void Enter_or_a_press_elsewhere_ends_the_edit_once_and_typing_then_goes_nowhere()
    {
        ClickOn(Centre);
        Frame("ok");
        // Enter arrives as a typed line break; it ends the edit and is not added to the text.
        Frame("\n");
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ok" }, ends);
        Frame("more");
        Assert.Equal("ok", field.Text);

        ClickOn(Centre);
        // Lands after the old text, so focusing again kept the content and this click put the
        // caret at its end.
        Frame("!");
        ClickOn(new Vector2(50f, 50f));
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "ok", "ok!" }, ends);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_text_is_empty_and_a_set_text_is_cut_to_the_limit()
    {
        Assert.True(placeholder.Enabled);
        // Set from code without focus; the limit applies here too and keeps the first 12
        // characters.
        field.Text = "a much longer name than twelve";
        Assert.Equal("a much longe", field.Text);
        Assert.False(placeholder.Enabled);
        field.Text = "";
        Assert.True(placeholder.Enabled);
    }

    [Fact]
    public void The_caret_blinks_after_the_character_it_stands_behind_only_while_focused()
    {
        // Fixed glyph widths make the caret position predictable, so the font is set before the
        // text is typed.
        label.Font = FixedMetricsFont.Shared;
        label.FontSize = 10;
        ClickOn(Centre);
        Frame("abc");
        Image caret = label.GetComponentInChildren<Image>()!;
        Assert.True(caret.Enabled);
        // Three glyphs of 6 from the label's left edge at -140, the caret 2 wide centred after them.
        Assert.Equal(-140f + 18f + 1f, caret.RectTransform.LocalPosition.X, 3);
        ClickOn(new Vector2(50f, 50f));
        Assert.False(caret.Enabled);
    }
}
