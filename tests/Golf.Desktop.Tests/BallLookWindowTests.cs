using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// The ball's look on the first course: held over the pond's stone rim it casts its shadow there,
/// and the pond's water beside it shows the ball mirrored.
/// </summary>
public sealed class BallLookWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-ball-look-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private sealed class Outcome
    {
        public Vector2 BallOnScreen, ShadowOnScreen, ReflectionOnScreen, WaterOnScreen;
        public bool ShadowShown;
        public float ShadowAlpha;
        public int ReflectionCameras;
        public Exception? Failure;
    }

    /// <summary>Holds the ball over the rim at the water's edge and photographs it from the side.</summary>
    [UpdateOrder(int.MaxValue)]
    private sealed class Look : Behaviour
    {
        public Outcome outcome = null!;
        private BallMovementControl? ball;
        private int frames;

        // Over the rim beyond the water: seen from the near side, the water lies between.
        private static readonly Vector3 Held = new(3.3f, 0.45f, -3.82f);

        protected override void LateUpdate()
        {
            try
            {
                if (ball is null)
                {
                    ball = CourseWindow.LocalMatch(SceneObject, seed: 3, Held);
                    return;
                }
                // Held in the air: its shadow lies on the rim, its image in the water before it.
                ball.TeleportTo(Held);
                // Every camera that draws the course (the rig's and the course's own) looks from the near side.
                Camera? camera = null;
                foreach (Camera each in Camera.AllCameras)
                {
                    if (each.targetTexture is not null || !each.Sees(0)) continue;
                    each.Transform.SetPositionAndRotation(new Vector3(3.3f, 1.5f, -6.6f), Quat.LookRotation(new Vector3(0f, -1.05f, 2.78f), Vector3.UnitY));
                    camera = each;
                }
                if (camera is null) return;
                BallShadow shadow = ball.GetComponentInChildren<BallShadow>()!;
                outcome.ShadowShown = shadow.HasSurface && shadow.GetComponentInChildren<MeshRenderer>()!.Enabled;
                outcome.ShadowAlpha = shadow.GetComponentInChildren<MeshRenderer>()!.material!.color.A;
                outcome.BallOnScreen = CourseWindow.OnScreen(camera, Held);
                outcome.ShadowOnScreen = CourseWindow.OnScreen(camera, shadow.Transform.Position);
                // The mirror image of the ball's centre through the water's surface (y = 0.11 with the clip offset).
                outcome.ReflectionOnScreen = CourseWindow.OnScreen(camera, new Vector3(Held.X, 2f * 0.11f - Held.Y, Held.Z));
                outcome.WaterOnScreen = CourseWindow.OnScreen(camera, new Vector3(2.9f, 0.1f, -4.4f));
                outcome.ReflectionCameras = SceneManager.FindObjectOfType<MirrorReflectionOld>()!.ReflectionCameraCount;
            }
            catch (Exception e)
            {
                outcome.Failure = e;
                Engine.RequestQuit();
            }
            if (++frames == 40) Engine.RequestQuit();
        }
    }

    private static bool IsBall((byte R, byte G, byte B) c) => c.R > 200 && c.G > 200 && c.B > 190;

    /// <summary>Grey to white, as the ball's image is (seen from below, its lower half in shade); the water and the sky it mirrors are blue.</summary>
    private static bool IsNeutral((byte R, byte G, byte B) c) => Math.Abs(c.R - c.B) < 30 && Math.Abs(c.G - c.B) < 30;

    private static float Brightness(PngImage image, Vector2 at) => (image[(int)at.X, (int)at.Y].R + image[(int)at.X, (int)at.Y].G + image[(int)at.X, (int)at.Y].B) / 3f;

    [Fact]
    public void The_ball_casts_its_shadow_on_the_rim_and_shows_in_the_pond()
    {
        var outcome = new Outcome();
        string shot = Path.Combine(folder, "pond.png");
        CourseWindow.Run<Look>("Course01", shot, 600, look => look.outcome = outcome, e => outcome.Failure = e);
        Assert.Null(outcome.Failure);
        PngImage image = PngImage.Read(shot);
        Assert.True(CourseWindow.CountNear(image, outcome.BallOnScreen, 3, IsBall) >= 20, $"no ball at {outcome.BallOnScreen}");
        Assert.True(outcome.ShadowShown, "no shadow under the ball");
        Assert.InRange(outcome.ShadowAlpha, 0.9f, 1f);
        Assert.True(outcome.ReflectionCameras >= 1);
        // The shadow darkens the stone it lies on.
        Vector2 besideShadow = outcome.ShadowOnScreen + new Vector2(40f, 0f);
        Assert.True(Brightness(image, outcome.ShadowOnScreen) < 0.6f * Brightness(image, besideShadow),
            $"the shadow at {outcome.ShadowOnScreen} is as bright as the rim beside it");
        // The water mirrors the ball where its image falls, and the sky elsewhere.
        Assert.True(CourseWindow.CountNear(image, outcome.ReflectionOnScreen, 3, IsNeutral) >= 20, $"no reflected ball at {outcome.ReflectionOnScreen}");
        Assert.Equal(0, CourseWindow.CountNear(image, outcome.WaterOnScreen, 3, IsNeutral));
    }
}
