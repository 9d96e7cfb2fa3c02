/*
 * Checks how touches are built from raw device frames: fingers are reported as down at a place,
 * and phases and deltas come from comparing frames. Feed and FeedMouse each run one whole frame
 * from BeginInputFrame to EndInputFrame, and Describe turns the resulting touches into text for
 * comparison. The mouse tests cover buttons acting as fingers and a second finger added by a
 * modifier key. Input state and screen size are static, so both are restored after each test.
 */
using System.Globalization;
using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>Touch phases and deltas synthesised from what the device reports frame by frame.</summary>
public sealed class TouchTests : IDisposable
{
    public TouchTests() => Backend.ResetInput();

    public void Dispose()
    {
        Backend.ResetInput();
        // Some tests switch to 800 by 600, and the size would otherwise carry over into later
        // tests.
        Backend.SetScreenSize(1280, 720);
    }

    /// <summary>
    /// Each case: the frames a device reports, separated by '|' (fingers as id@x,y; "!" is a frame
    /// without focus), and what each frame reads as (id:phase:dx,dy, in touch order).
    /// </summary>
    [Theory]
    [InlineData("land, move, hold, lift",
        "1@10,10 | 1@15,12 | 1@15,12 | | ",
        "1:Began:0,0 | 1:Moved:5,2 | 1:Stationary:0,0 | 1:Ended:0,0 | ")]
    [InlineData("two lifts in one frame both end there, once",
        "1@0,0 2@50,50 | 1@1,0 2@50,51 | | ",
        "1:Began:0,0 2:Began:0,0 | 1:Moved:1,0 2:Moved:0,1 | 1:Ended:0,0 2:Ended:0,0 | ")]
    [InlineData("a second finger lands while the first moves, the first lifts first",
        "1@0,0 | 1@2,0 2@9,9 | 2@9,9 | ",
        "1:Began:0,0 | 1:Moved:2,0 2:Began:0,0 | 1:Ended:0,0 2:Stationary:0,0 | 2:Ended:0,0")]
    [InlineData("focus lost cancels every live touch; a finger still down begins again",
        "1@0,0 2@5,5 | ! | ! | 1@3,3",
        "1:Began:0,0 2:Began:0,0 | 1:Canceled:0,0 2:Canceled:0,0 | | 1:Began:0,0")]
    [InlineData("an id that lands again the frame after it ended begins anew",
        "7@0,0 | | 7@4,4 | 7@4,5",
        "7:Began:0,0 | 7:Ended:0,0 | 7:Began:0,0 | 7:Moved:0,1")]
    [InlineData("the device's order of new fingers is kept, later fingers after live ones",
        "3@0,0 1@1,1 | 1@1,1 3@0,0 5@2,2",
        "3:Began:0,0 1:Began:0,0 | 3:Stationary:0,0 1:Stationary:0,0 5:Began:0,0")]
    public void Finger_histories_read_as_phases_and_deltas(string name, string frames, string expected)
    {
        // The name just labels the case in the test results.
        _ = name;
        // Empty pieces are kept on purpose: a blank between two bars is a frame with no finger
        // down. The first case therefore has five frames, the fourth ending the touch and the
        // fifth showing that it is gone.
        string[] reported = frames.Split('|');
        string[] wanted = expected.Split('|');
        Assert.Equal(wanted.Length, reported.Length);
        for (int f = 0; f < reported.Length; f++)
        {
            Feed(reported[f]);
            Assert.Equal(Normalise(wanted[f]), Describe());
        }
    }

    [Fact]
    public void With_multi_touch_off_a_second_finger_is_ignored_for_its_whole_life()
    {
        Backend.ResetInput();
        Input.MultiTouchEnabled = false;
        Feed("1@0,0");
        Feed("1@0,0 2@5,5");
        Assert.Equal("1:Stationary:0,0", Describe());
        // Finger 1 is missing and so ends. Finger 2 is now alone, but it landed while another was
        // down and stays ignored.
        Feed("2@6,6");
        Assert.Equal("1:Ended:0,0", Describe());
        // Still the finger that landed while another was down: not taken up half-way.
        Feed("2@7,7");
        Assert.Equal("", Describe());
        // Finger 4 is taken although the ignored finger 2 is still down, so an ignored finger does
        // not block a new one.
        Feed("2@7,7 4@1,1");
        Assert.Equal("4:Began:0,0", Describe());
    }

    [Fact]
    public void Mouse_buttons_are_fingers_only_under_mouse_as_touch()
    {
        // The button is held but the mode is off, so no touch appears. Once the mode is on, the
        // same held button begins a touch in the next frame.
        FeedMouse(new Vector2(100f, 100f), left: true);
        Assert.Equal(0, Input.TouchCount);

        Input.MouseAsTouch = true;
        FeedMouse(new Vector2(100f, 100f), left: true, right: true);
        Assert.Equal($"{Input.MouseFingerBase}:Began:0,0 {Input.MouseFingerBase + 1}:Began:0,0", Describe());
        FeedMouse(new Vector2(110f, 90f), left: true);
        // The right button went up while the mouse moved by (10, -10). The ended finger reports no
        // movement; only the one still held does.
        Assert.Equal($"{Input.MouseFingerBase}:Moved:10,-10 {Input.MouseFingerBase + 1}:Ended:0,0", Describe());
        FeedMouse(new Vector2(110f, 90f));
        Assert.Equal($"{Input.MouseFingerBase}:Ended:0,0", Describe());
    }

    [Fact]
    public void The_mirrored_finger_stays_symmetric_about_the_centre_and_starts_and_ends_with_the_first()
    {
        Backend.SetScreenSize(800, 600);
        Input.MouseAsTouch = true;
        // Half of 800 by 600. The second finger is the first one reflected through this point:
        // (500, 350) gives (300, 250), and a move by (20, -10) gives (-20, 10).
        var centre = new Vector2(400f, 300f);
        // The third point lies across the centre, and the last is repeated so that both fingers
        // also go through a frame without movement.
        Vector2[] path = [new(500f, 350f), new(520f, 340f), new(300f, 100f), new(300f, 100f)];
        for (int f = 0; f < path.Length; f++)
        {
            FeedMouse(path[f], left: true, control: true);
            Assert.Equal(2, Input.TouchCount);
            Touch first = Input.GetTouch(0), second = Input.GetTouch(1);
            Assert.Equal((Input.MouseFingerBase, Input.SecondFingerId), (first.FingerId, second.FingerId));
            Assert.Equal(first.Phase, second.Phase);
            Assert.Equal(centre, (first.Position + second.Position) * 0.5f);
            Assert.Equal(-first.DeltaPosition, second.DeltaPosition);
        }
        // The button is released while Control stays down, which has to end both fingers together.
        FeedMouse(path[^1], control: true);
        Assert.Equal($"{Input.MouseFingerBase}:Ended:0,0 {Input.SecondFingerId}:Ended:0,0", Describe());
    }

    [Fact]
    public void The_parallel_finger_keeps_its_spacing_and_the_modifier_alone_ends_it()
    {
        Backend.SetScreenSize(800, 600);
        Input.MouseAsTouch = true;
        FeedMouse(new Vector2(500f, 350f), left: true, shift: true);
        // Measured in the first frame and compared after the move, so the test does not depend on
        // the actual distance.
        Vector2 spacing = Input.GetTouch(1).Position - Input.GetTouch(0).Position;
        FeedMouse(new Vector2(450f, 380f), left: true, shift: true);
        Assert.Equal(spacing, Input.GetTouch(1).Position - Input.GetTouch(0).Position);
        Assert.Equal(new Vector2(-50f, 30f), Input.GetTouch(1).DeltaPosition);

        // Shift is released with the button still held, so the second finger ends while the first
        // goes on as stationary.
        FeedMouse(new Vector2(450f, 380f), left: true);
        Assert.Equal($"{Input.MouseFingerBase}:Stationary:0,0 {Input.SecondFingerId}:Ended:0,0", Describe());
    }

    [Fact]
    public void Typed_text_lasts_one_frame()
    {
        Backend.BeginInputFrame();
        // The backspace is expected in the text as an ordinary character; it does not erase the
        // one before it.
        foreach (char c in "hé\b") Backend.AddText(c);
        Backend.EndInputFrame();
        Assert.Equal("hé\b", Input.InputString);
        Backend.BeginInputFrame();
        Backend.EndInputFrame();
        Assert.Equal("", Input.InputString);
    }

    private static void Feed(string frame)
    {
        // The order matters: focus and fingers belong to the frame just begun, and EndInputFrame
        // has to run before touches are read. A lift is not reported as such; the finger is simply
        // left out. "1@15,12" puts finger 1 at (15, 12).
        Backend.BeginInputFrame();
        string trimmed = frame.Trim();
        Backend.SetFocus(trimmed != "!");
        if (trimmed != "!")
            foreach (string finger in trimmed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                string[] idAndPlace = finger.Split('@');
                Backend.SetFinger(int.Parse(idAndPlace[0], CultureInfo.InvariantCulture), ParseVector(idAndPlace[1]));
            }
        Backend.EndInputFrame();
    }

    private static void FeedMouse(Vector2 position, bool left = false, bool right = false, bool control = false, bool shift = false)
    {
        // Sends the complete state each time, so an argument left out means that button or key is
        // up. The pressed and released flags stay false, so the fingers have to follow from the
        // held state alone.
        Backend.BeginInputFrame();
        Backend.SetMouse(position, Vector2.Zero);
        Backend.SetMouseButton(0, left, false, false);
        Backend.SetMouseButton(1, right, false, false);
        Backend.SetKey(Key.LeftControl, control, false, false);
        Backend.SetKey(Key.LeftShift, shift, false, false);
        Backend.EndInputFrame();
    }

    private static string Describe()
    {
        var parts = new List<string>();
        for (int i = 0; i < Input.TouchCount; i++)
        {
            Touch t = Input.GetTouch(i);
            // Invariant formatting keeps the decimal point the same on machines with other
            // regional settings, as the expected strings are fixed.
            parts.Add(FormattableString.Invariant($"{t.FingerId}:{t.Phase}:{t.DeltaPosition.X},{t.DeltaPosition.Y}"));
        }
        return string.Join(' ', parts);
    }

    /// <summary>
    /// Removes the padding around the bars, so a blank frame becomes the empty string that Describe
    /// returns when there are no touches.
    /// </summary>
    private static string Normalise(string expected) => string.Join(' ', expected.Split(' ', StringSplitOptions.RemoveEmptyEntries));

    private static Vector2 ParseVector(string text)
    {
        string[] xy = text.Split(',');
        return new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture));
    }
}
