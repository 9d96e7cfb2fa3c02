/*
 * Checks shipped content rather than components built by hand: references inside the first scene
 * and the templates must be set and point at the right kind of object. FirstSceneRuntime loads the
 * scene and owns the host, so tests step through Host and dispose just the runtime. The last test
 * also plays two effect templates from their burst to their removal.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The shipped effects: the first scene's currency effects, the ball's look and the rough's grass.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class EffectContentTests : IDisposable
{
    private readonly FirstSceneRuntime runtime = new();
    private HeadlessHost Host => runtime.Host;

    public void Dispose() => runtime.Dispose();

    [Fact]
    public void The_first_scene_holds_six_currency_effects_each_with_a_navigator_over_two_alike_systems()
    {
        ParticlesController controller = SceneManager.FindObjectOfType<ParticlesController>()!;
        CurrencyParticles?[] effects = [controller.coinParticles1, controller.coinParticles2, controller.coinParticles3,
            controller.coinParticles4, controller.pearlParticles, controller.starsParticles];
        Assert.All(effects, Assert.NotNull);
        // Six distinct objects, so no two slots of the controller may share an effect.
        Assert.Equal(6, effects.Distinct().Count());
        Assert.IsType<CoinParticles>(controller.coinParticles1);
        Assert.IsType<PearlParticles>(controller.pearlParticles);
        foreach (CurrencyParticles effect in effects!)
        {
            ParticleNavigator navigator = effect.particleNavigator!;
            // The flight must start hidden, because playing the effect is what reveals it.
            Assert.False(navigator.SceneObject.ActiveSelf);
            // Both sides must use the same animator, since the navigator ends the flight by
            // changing the state the effect started.
            Assert.Same(effect.animator, navigator.animator);
            Assert.NotNull(navigator.destination);
            Assert.Equal(2, navigator.particleSystems.Length);
            ParticleSystem lead = navigator.particleSystems[0]!, shine = navigator.particleSystems[1]!;
            Assert.Equal(lead.maxParticles, shine.maxParticles);
            Assert.Equal(lead.bursts[0].count, shine.bursts[0].count);
            Assert.NotNull(lead.GetComponent<UIParticles>());
        }
    }

    [Fact]
    public void The_ball_template_carries_its_shadow_rolling_model_strike_and_grass()
    {
        SceneObject ball = Resources.Load<Template>("templates/Ball").Instantiate();
        Assert.NotNull(ball.GetComponentInChildren<BallShadow>());
        Assert.Equal("Visual", ball.GetComponent<BallFakeRotation>()!.model!.SceneObject.Name);
        Assert.Equal("ClubHitSparks", ball.GetComponent<BallClubHitFx>()!.fxPrefab!.Name);
        Assert.NotNull(ball.GetComponent<SpawnGrassFX>());
        // The shadow's renderer reference is read after a frame has run, not straight after
        // instantiation.
        Host.Step();
        Assert.NotNull(ball.GetComponentInChildren<BallShadow>()!.meshRenderer);
    }

    [Theory]
    [InlineData("templates/GrassBurst")]
    [InlineData("templates/ClubHitSparks")]
    public void An_effect_bursts_and_goes_once_its_particles_are_gone(string path)
    {
        SceneObject effect = Resources.Load<Template>(path).Instantiate();
        Host.Step();
        // Seen alive one frame after creation; without this an effect that never emitted would
        // pass the removal check below.
        Assert.True(effect.GetComponentInChildren<ParticleSystem>()!.particleCount > 0);
        // One second of frames has to outlast the particles and the delay of the removal itself.
        Host.StepFrames(60);
        Assert.False(EngineObject.IsPresent(effect));
    }
}
