using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// The first course in the window: the cup cut into the plain green shows as a hole, and the
/// windmill's wings have turned by the time of the photograph.
/// </summary>
public sealed class SceneryWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-scenery-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class Outcome
    {
        public float WingAngle;
        public Vector2 CupOnScreen;
        public Vector2 BesideCupOnScreen;
        public Vector2 TurnedTipOnScreen;
        public Vector2 UprightTipOnScreen;
        public bool Cut;
        public Exception? Failure;
    }

    /// <summary>Waits for the course to run a while, notes where things are on screen, and ends the run.</summary>
    private sealed class Look : Behaviour
    {
        public Outcome outcome = null!;
        /// <summary>Brings the course camera down over the cup.</summary>
        public bool closeUp;
        private int frames;

        protected override void LateUpdate()
        {
            if (SceneManager.FindByName("Wings") is not { } wings || Camera.Main is not { } camera) return;
            try
            {
                CutHole cutter = SceneManager.FindObjectOfType<CutHole>()!;
                outcome.Cut = cutter.newMesh is not null;
                Vector3 cup = cutter.Transform.Position;
                if (closeUp) camera.Transform.SetPositionAndRotation(cup + new Vector3(0f, 0.9f, -0.8f),
                    Quat.LookRotation(-new Vector3(0f, 0.9f, -0.8f), Vector3.UnitY));
                // Halfway to the cup's edge, beside the flag's pin that stands in its middle.
                outcome.CupOnScreen = CourseWindow.OnScreen(camera, cup + new Vector3(-0.09f, 0f, 0f));
                outcome.BesideCupOnScreen = CourseWindow.OnScreen(camera, cup + new Vector3(0.35f, 0f, 0f));
                Vector3 up = wings.Transform.Up;
                outcome.WingAngle = MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * ScalarMath.Rad2Deg;
                outcome.TurnedTipOnScreen = CourseWindow.OnScreen(camera, wings.Transform.TransformPoint(new Vector3(0f, 1.05f, 0f)));
                outcome.UprightTipOnScreen = CourseWindow.OnScreen(camera, wings.Transform.Position + new Vector3(0f, 1.05f, 0f));
            }
            catch (Exception e)
            {
                outcome.Failure = e;
                Engine.RequestQuit();
            }
            // The photograph is of the frame the wings first stand 40 degrees or more from upright.
            if (outcome.WingAngle >= 40f || ++frames == 300) Engine.RequestQuit();
        }
    }

    /// <summary>The mean of the green channel over the 3 × 3 pixels around centre.</summary>
    private static float Brightness(PngImage image, Vector2 centre)
    {
        float sum = 0f;
        for (int y = -1; y <= 1; y++)
            for (int x = -1; x <= 1; x++)
                sum += image[(int)centre.X + x, (int)centre.Y + y].G;
        return sum / 9f;
    }

    private static bool IsBlade((byte R, byte G, byte B) c) => c.R > 160 && c.G > 160 && c.B > 150 && Math.Abs(c.R - c.B) < 30;

    private static bool IsTurf((byte R, byte G, byte B) c) => c.G > c.R + 30 && c.G > c.B + 30;

    private Outcome Run(bool closeUp, string shot)
    {
        var outcome = new Outcome();
        CourseWindow.Run<Look>("Course01", shot, 600, look => { look.outcome = outcome; look.closeUp = closeUp; }, e => outcome.Failure = e);
        Assert.Null(outcome.Failure);
        Assert.True(outcome.Cut, "the cup was not cut");
        return outcome;
    }

    [Fact]
    public void The_first_course_shows_its_cut_cup_and_turned_windmill_wings()
    {
        string closeShot = Path.Combine(folder, "cup.png");
        Outcome close = Run(closeUp: true, closeShot);
        PngImage cupImage = PngImage.Read(closeShot);

        // The cup shows dark in the green: its wall in shade and its liner, where an uncut green
        // would show lit turf.
        Assert.True(CourseWindow.CountNear(cupImage, close.BesideCupOnScreen, 2, IsTurf) >= 20, "no turf beside the cup");
        float cup = Brightness(cupImage, close.CupOnScreen), beside = Brightness(cupImage, close.BesideCupOnScreen);
        Assert.True(cup < 0.6f * beside, $"the cup at {close.CupOnScreen} is as bright ({cup}) as the green beside it ({beside})");

        string shot = Path.Combine(folder, "course.png");
        Outcome outcome = Run(closeUp: false, shot);
        PngImage image = PngImage.Read(shot);

        // At 60 degrees a second the wings stand turned within the run's first second or so, their
        // blade away from upright (a cross looks the same again only at 90 degrees).
        Assert.InRange(outcome.WingAngle, 40f, 65f);
        Assert.True(CourseWindow.CountNear(image, outcome.TurnedTipOnScreen, 2, IsBlade) >= 8, $"no blade at {outcome.TurnedTipOnScreen}");
        Assert.True(CourseWindow.CountNear(image, outcome.UprightTipOnScreen, 2, IsBlade) <= 2, $"a blade still upright at {outcome.UprightTipOnScreen}");
    }
}
