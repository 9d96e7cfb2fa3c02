using System.Numerics;
using Golf.Platform;

namespace Golf.Desktop.Tests;

/// <summary>
/// The match's announcements in a bot duel on the first course in a real window: the local
/// player's turn banner while it plays, then an iron's terrain word and the par plaque of a first
/// stroke (shown through the HUD as the end of a turn and a holed ball show them). Photographed each.
/// </summary>
public sealed class CalloutWindowTests : IDisposable
{
    private readonly ShotFolder shots = new("GOLF_CALLOUT_SHOTS", "golf-callouts-");

    public void Dispose()
    {
        BotDuelWindow.Reset();
        shots.Dispose();
    }

    private sealed class Script : BotDuelScript
    {
        public string TurnText = "", TerrainText = "";
        public bool ParShown;

        protected override string FirstAwaited => "the local player's first turn banner";

        protected override void Play(GameState state)
        {
            TurnCallout turn = Hud.connector!.turnCallout!;
            switch (Step)
            {
                case 0:
                    // The course's presentation comes before the first banner: it runs fast.
                    FastForward(true);
                    if (GameState.CurrentPlayer is not { IsBluePlayer: true } || !turn.IsVisible) return;
                    FastForward(false);
                    // Half a second in: the banner has popped and settled.
                    Next(1, "the banner to settle", frames: 30);
                    break;
                case 1:
                    TurnText = turn.text!.Value;
                    Shoot("1-turn-callout");
                    Next(2, "the turn banner to end");
                    break;
                case 2 when !turn.IsVisible:
                    Hud.ShowTerrainCallout(EGearType.Iron);
                    Next(3, "the terrain word to show", frames: 24);
                    break;
                case 3:
                    TerrainText = Hud.connector.terrainCallout!.terrainText!.Value;
                    Shoot("2-terrain-callout");
                    Next(4, "the terrain word to end", frames: 60);
                    break;
                case 4:
                    Hud.ShowGamePar();
                    Next(5, "the par plaque to grow in", frames: 30);
                    break;
                case 5:
                    ParShown = WindowManager.Get().IsCurrentWindow<GameParWindow>();
                    Shoot("3-par");
                    Next(6, "the screenshot", frames: 3);
                    break;
                case 6:
                    Quit();
                    break;
            }
        }

        protected override void Opened()
        {
            // The plaques are the start-up scene's; this course opens without it (its managers' sprites have none).
            SpriteController sprites = SpriteController.Instance ?? new SceneObject("Sprites", Transform).AddComponent<SpriteController>();
            if (sprites.gamePars.Count == 0)
                for (int d = SpriteController.LowestPar; d <= SpriteController.HighestPar; d++)
                {
                    string name = d < 0 ? "ParMinus" + -d : d == 0 ? "Par0" : "ParPlus" + d;
                    sprites.gamePars.Add(new SpriteController.GameParDesc { par = d, icon = Resources.Load<Sprite>("UI/Sprites/Plaques/" + name) });
                }
        }
    }

    [Fact]
    public void A_bot_duel_shows_the_local_player_s_turn_banner_an_iron_s_terrain_word_and_a_first_stroke_s_par_plaque()
    {
        string folder = shots.Path;
        Script script = BotDuelWindow.Play<Script>("golf-callouts", folder);
        Assert.Equal("You go first!", script.TurnText);
        Assert.Equal("Iron shot!", script.TerrainText);
        Assert.True(script.ParShown);
        PngImage turn = PngImage.Read(Path.Combine(folder, "1-turn-callout.png"));
        PngImage par = PngImage.Read(Path.Combine(folder, "3-par.png"));
        // The local player's blue banner right of its wind disc, 130 px above the centre.
        static bool Blue((byte R, byte G, byte B) p) => p.R < 90 && p.G is > 100 and < 180 && p.B > 200;
        Assert.True(CourseWindow.CountNear(turn, new Vector2(760, 230), 30, Blue) > 1000, "no blue turn banner");
        // The plaque of one under par (a first stroke on a par 2): its green band.
        static bool Green((byte R, byte G, byte B) p) => p.R is > 80 and < 120 && p.G > 170 && p.B is > 90 and < 130;
        Assert.True(CourseWindow.CountNear(par, new Vector2(640, 300), 60, Green) > 1000, "no par plaque");
    }
}
