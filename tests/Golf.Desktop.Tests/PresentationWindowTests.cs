using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// The course's presentation before the first turn of a bot duel on the first course, in a real
/// window: the camera flies the course's checkpoint path with the HUD hidden, then hands over to the
/// local player's first turn with the HUD in. Photographed in flight and at the turn.
/// </summary>
public sealed class PresentationWindowTests : IDisposable
{
    private readonly string folder = Environment.GetEnvironmentVariable("GOLF_PRESENTATION_SHOTS") ?? Directory.CreateTempSubdirectory("golf-presentation-").FullName;

    public void Dispose()
    {
        BotDuelWindow.Reset();
        if (Environment.GetEnvironmentVariable("GOLF_PRESENTATION_SHOTS") is null) Directory.Delete(folder, recursive: true);
    }

    private sealed class Script : BotDuelScript
    {
        public bool HudInFlight = true, HudAtTurn;
        public Vector3 FlightCamera, TurnCamera;

        protected override string FirstAwaited => "the presentation's flight along the checkpoint path";

        private static CameraManager? Cameras => SceneLookup.Find<CameraManager>();

        protected override string State() => $"camera animation {Cameras?.Animation?.GetType().Name ?? "none"}, ui {Hud?.isUIShown}, on turn {GameState.CurrentPlayer?.PlayerId}";

        protected override void Play(GameState state)
        {
            switch (Step)
            {
                case 0 when Cameras?.Animation is CameraManager.FollowCameraCheckpointPathAnimation:
                    // A second into the flight: well away from the tee.
                    Next(1, "a second of the flight", frames: 60);
                    break;
                case 1:
                    HudInFlight = Hud.isUIShown;
                    FlightCamera = Cameras!.camera!.Transform.Position;
                    Shoot("1-flight");
                    Next(2, "the local player's first turn with the HUD in");
                    break;
                case 2 when Hud.isUIShown && Cameras?.Animation is null && GameState.CurrentPlayer is { IsBluePlayer: true }:
                    Next(3, "the HUD to settle", frames: 40);
                    break;
                case 3:
                    HudAtTurn = Hud.isUIShown;
                    TurnCamera = Cameras!.camera!.Transform.Position;
                    Shoot("2-turn");
                    Next(4, "the screenshot", frames: 3);
                    break;
                case 4:
                    Quit();
                    break;
            }
        }
    }

    [Fact]
    public void The_course_is_presented_along_its_checkpoint_path_with_the_HUD_hidden_before_the_first_turn_brings_the_HUD_in()
    {
        Script? script = null;
        BotDuelWindow.Run<Script>("golf-presentation", folder, s =>
        {
            script = s;
            s.folder = folder;
        });
        Assert.NotNull(script);
        Assert.Null(script.Failure);
        Assert.False(script.HudInFlight, "the HUD showed during the presentation");
        Assert.True(script.HudAtTurn, "the HUD did not come in for the first turn");
        Assert.True(Vector3.Distance(script.FlightCamera, script.TurnCamera) > 3f, $"the camera was at {script.FlightCamera} in flight and {script.TurnCamera} at the turn");
        PngImage flight = PngImage.Read(Path.Combine(folder, "1-flight.png"));
        PngImage turn = PngImage.Read(Path.Combine(folder, "2-turn.png"));
        // The local player's dark panel at the top left: only once the HUD is in.
        static bool Panel((byte R, byte G, byte B) p) => p.R < 70 && p.G < 90 && p.B < 80 && p.G > p.R;
        var panel = new Vector2(250, 60);
        Assert.True(CourseWindow.CountNear(turn, panel, 30, Panel) > 1500, "no player panel at the turn");
        Assert.True(CourseWindow.CountNear(flight, panel, 30, Panel) < 300, "a player panel during the presentation");
    }
}
