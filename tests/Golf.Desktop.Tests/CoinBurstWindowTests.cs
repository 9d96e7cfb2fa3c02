using System.Numerics;
using Golf.Platform;
using Golf.Platform.Raylib;

namespace Golf.Desktop.Tests;

/// <summary>
/// The first scene's coin effect in the window: burst at the centre of the screen, its coins fly
/// along their curves into the counter at the top right, and once they are all in it the effect
/// hides and calls back.
/// </summary>
public sealed class CoinBurstWindowTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("golf-coins-").FullName;
    private readonly string data = Directory.CreateTempSubdirectory("golf-coins-data-").FullName;

    public void Dispose()
    {
        QuitManager.isQuitting = false;
        AppDataFolder.Override(null);
        Directory.Delete(folder, recursive: true);
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // the session log may still be held a moment
        }
    }

    private sealed class Outcome
    {
        public Vector2 StartOnScreen, CounterOnScreen;
        public bool Ended, FlightHidden;
        public int CoinsAtArrival;
        public Exception? Failure;
        /// <summary>What the first scene showed in place of its login window without a server while the coins flew, or null.</summary>
        public string? Instead;
    }

    [UpdateOrder(int.MaxValue)]
    private sealed class Burst : Behaviour
    {
        public Outcome outcome = null!;
        public string midShot = "", arrivalShot = "";
        private CurrencyParticles? coins;
        private bool midTaken, arrivalTaken;
        private int framesAfterEnd = -1, frames;

        protected override void LateUpdate()
        {
            try
            {
                if (coins is null)
                {
                    if (SceneManager.FindObjectOfType<ParticlesController>() is not { coinParticles1: { } first } controller) return;
                    // Over whatever window the first scene opened.
                    controller.Transform.SetAsLastSibling();
                    coins = first;
                    coins.PlayParticles(() => outcome.Ended = true);
                    return;
                }
                ParticleNavigator navigator = coins.particleNavigator!;
                // With no server the first scene stays at its login window, which holds no gold to pass for coins.
                if (WindowManager.Get().Current is not LoginWindow { Failure: LoginWindow.NoServer } && outcome.Instead is null)
                    outcome.Instead = WindowManager.Get().Current is LoginWindow login
                        ? $"its login window with {login.Failure ?? "no failure"}"
                        : WindowManager.Get().Current?.GetType().Name ?? "no window";
                if (!midTaken && navigator.PathTime >= 0.45f)
                {
                    // Placed by now: the canvas has laid out its rectangles since the first scene opened.
                    Canvas canvas = coins.SceneObject.GetComponentInParent<Canvas>()!;
                    outcome.StartOnScreen = ToImage(canvas.WorldToScreen(coins.Transform.Position));
                    outcome.CounterOnScreen = ToImage(canvas.WorldToScreen(navigator.destination!.Position));
                    WindowHost.CaptureNextFrame(midShot);
                    midTaken = true;
                }
                if (!arrivalTaken && navigator.PathTime >= 1.2f)
                {
                    WindowHost.CaptureNextFrame(arrivalShot);
                    outcome.CoinsAtArrival = navigator.particleSystems[0]!.particleCount;
                    arrivalTaken = true;
                }
                if (outcome.Ended && framesAfterEnd < 0)
                {
                    framesAfterEnd = 0;
                    outcome.FlightHidden = !navigator.SceneObject.ActiveSelf;
                }
                if (framesAfterEnd >= 0 && ++framesAfterEnd == 3) Engine.RequestQuit();
            }
            catch (Exception e)
            {
                outcome.Failure = e;
                Engine.RequestQuit();
            }
            if (++frames == 400) Engine.RequestQuit();
        }

        private static Vector2 ToImage(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);
    }

    private static bool IsGold((byte R, byte G, byte B) c) => c.R > 200 && c.G > 140 && c.B < 130 && c.R - c.B > 100;

    /// <summary>The gold pixels of the image: how many, and their mean position.</summary>
    private static (int Count, Vector2 Centre) Gold(PngImage image)
    {
        int count = 0;
        Vector2 sum = Vector2.Zero;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (IsGold(image[x, y]))
                {
                    count++;
                    sum += new Vector2(x, y);
                }
        return (count, count > 0 ? sum / count : Vector2.Zero);
    }

    [Fact]
    public void Coins_burst_fly_into_the_counter_and_the_effect_ends_there()
    {
        AppDataFolder.Override(data);
        var outcome = new Outcome();
        string mid = Path.Combine(folder, "mid.png"), arrival = Path.Combine(folder, "arrival.png"), end = Path.Combine(folder, "end.png");
        // A sixtieth of a second each frame however long it takes: on a loaded machine one slow frame
        // would carry the flight from its mid-point nearly into the counter before the mid-flight shot.
        WindowHost.Run(new WindowOptions { Width = 960, Height = 540, FrameLimit = 600, FrameStep = 1d / 60d, ScreenshotPath = end }, new SceneFileSource(), () =>
        {
            Time.TargetFrameRate = 60;
            GC.KeepAlive(typeof(Level).Assembly);
            SceneManager.LoadSceneAsync("Initial").Completed += loaded =>
            {
                if (loaded.Status != OperationStatus.Succeeded)
                {
                    outcome.Failure = new InvalidOperationException("Initial did not load: " + loaded.Error);
                    Engine.RequestQuit();
                    return;
                }
                Burst burst = new SceneObject("Burst").AddComponent<Burst>();
                burst.outcome = outcome;
                burst.midShot = mid;
                burst.arrivalShot = arrival;
            };
        });
        Assert.Null(outcome.Failure);
        Assert.True(outcome.Instead is null, $"the first scene showed {outcome.Instead}, not its login window without a server: an earlier test left it a server to log in to");

        // Mid-flight the coins are out on their curves: neither at the burst nor in the counter yet.
        (int midCount, Vector2 midCentre) = Gold(PngImage.Read(mid));
        Assert.True(midCount > 200, $"only {midCount} gold pixels mid-flight");
        Assert.True(Vector2.Distance(midCentre, outcome.StartOnScreen) > 60f && Vector2.Distance(midCentre, outcome.CounterOnScreen) > 60f,
            $"the coins gathered at {midCentre}: the burst is at {outcome.StartOnScreen}, the counter at {outcome.CounterOnScreen}");

        // On arrival every coin sits on the counter.
        PngImage arrived = PngImage.Read(arrival);
        (int arrivedCount, Vector2 arrivedCentre) = Gold(arrived);
        Assert.Equal(14, outcome.CoinsAtArrival);
        Assert.True(arrivedCount > 100, $"only {arrivedCount} gold pixels on arrival");
        Assert.True(Vector2.Distance(arrivedCentre, outcome.CounterOnScreen) < 25f, $"the coins gathered at {arrivedCentre}, the counter is at {outcome.CounterOnScreen}");

        // Then the effect hides and calls back: no coin is left on screen.
        Assert.True(outcome.Ended);
        Assert.True(outcome.FlightHidden);
        Assert.Equal(0, Gold(PngImage.Read(end)).Count);
    }
}
