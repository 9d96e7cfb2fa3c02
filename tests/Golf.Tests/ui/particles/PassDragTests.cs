/*
 * Calls the drag handlers of a PassDrag line directly and checks what reaches the scroll view and
 * the console. Console builds the fixture: a clamped vertical ScrollRect with a Listener on its
 * object, and below it a line that shares this scroll view with a DebugConnector. The tests then
 * read the view's dragging state, the messages heard and the console's onBottom flag.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Drags on a console log line reach the log's scroll view and tell the console where the log stands.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class PassDragTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>Counts the drag messages its object receives by name.</summary>
    private sealed class Listener : Behaviour
    {
        public readonly List<string> heard = new();

        public void OnBeginDrag(PointerEventData data) => heard.Add("begin");

        public void OnDrag(PointerEventData data) => heard.Add("drag");

        public void OnEndDrag(PointerEventData data) => heard.Add("end");
    }

    private static (PassDrag Line, ScrollRect Scroll, Listener Listener, DebugConnector Console) Console()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var log = new SceneObject("log", canvas.Transform);
        RectTransform view = RectTransform.Ensure(log);
        view.SizeDelta = new Vector2(100f, 100f);
        ScrollRect scroll = log.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollMovementType.Clamped;
        var lines = new SceneObject("lines", log.Transform);
        RectTransform content = RectTransform.Ensure(lines);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0.5f, 1f);
        // Content 400 high in a view 100 high leaves 300 to scroll, so a vertical position of 0.5
        // is really away from the bottom.
        content.SizeDelta = new Vector2(100f, 400f);
        scroll.content = content;
        // Sits on the scroll view's object, not on the line, so what it hears must have been
        // passed on.
        Listener listener = log.AddComponent<Listener>();
        DebugConnector console = new SceneObject("console").AddComponent<DebugConnector>();
        console.logScroll = scroll;
        PassDrag line = new SceneObject("line", lines.Transform).AddComponent<PassDrag>();
        line.scroll = scroll;
        line.debug = console;
        return (line, scroll, listener, console);
    }

    [Fact]
    public void Every_drag_event_reaches_the_scroll_view_and_its_object_by_name()
    {
        (PassDrag line, ScrollRect scroll, Listener listener, _) = Console();
        host.Step();
        var data = new PointerEventData(null) { position = new Vector2(50f, 50f) };
        line.OnBeginDrag(data);
        Assert.True(scroll.IsDragging);
        line.OnDrag(data);
        line.OnEndDrag(data);
        Assert.False(scroll.IsDragging);
        Assert.Equal(["begin", "drag", "end"], listener.heard);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(0.5f, false)]
    public void A_drag_tells_the_console_whether_the_log_stands_at_its_bottom(float position, bool onBottom)
    {
        (PassDrag line, ScrollRect scroll, _, DebugConnector console) = Console();
        host.Step();
        // Starts from the opposite of the expected value, so the test fails if the drag leaves the
        // flag alone.
        console.onBottom = !onBottom;
        scroll.VerticalNormalizedPosition = position;
        line.OnDrag(new PointerEventData(null));
        Assert.Equal(onBottom, console.onBottom);
    }

    [Fact]
    public void Without_a_scroll_view_only_the_console_hears_of_the_drag()
    {
        DebugConnector console = new SceneObject("console").AddComponent<DebugConnector>();
        // The line's scroll is left unset, so the three calls must get by without it and still
        // report the log as at its bottom.
        PassDrag line = new SceneObject("line").AddComponent<PassDrag>();
        line.debug = console;
        line.OnBeginDrag(new PointerEventData(null));
        line.OnDrag(new PointerEventData(null));
        line.OnEndDrag(new PointerEventData(null));
        Assert.True(console.onBottom);
    }
}
