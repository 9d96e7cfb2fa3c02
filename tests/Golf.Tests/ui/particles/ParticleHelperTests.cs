/*
 * Tests the helpers around particle systems: drawing them inside a canvas, ending an effect when
 * its particles run out, switching off looping, and playing the currency bursts. Most objects are
 * built inactive, configured and then activated, since activation is what sets the components
 * going. Results are read after a counted number of frames, because several changes take effect a
 * frame or more after their cause. Errors logged meanwhile are gathered in a list, so a test can
 * demand exact messages or none.
 */
using System.Numerics;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>Particles shown in the canvas, effects ended with their particles, and the shared currency effects.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class ParticleHelperTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<string> errors = new();

    /// <summary>
    /// Subscribes to a static event, so Dispose has to unsubscribe or this instance would go on
    /// receiving messages from later tests.
    /// </summary>
    public ParticleHelperTests() => Log.MessageReceived += Capture;

    public void Dispose()
    {
        // Detached before the host shuts down, so messages from the teardown aren't collected.
        Log.MessageReceived -= Capture;
        host.Dispose();
    }

    private void Capture(string message, string stackTrace, LogType type)
    {
        // Keeps errors and drops other log types. The lock protects the list should messages come
        // from more than one thread.
        if (type == LogType.Error) lock (errors) errors.Add(message);
    }

    /// <summary>A particle system on a UI object under a canvas root scaled by rootScale.</summary>
    private static (SceneObject Root, ParticleSystem System) UiSystem(Vector3 rootScale, ParticleScalingMode mode = ParticleScalingMode.Local)
    {
        var root = new SceneObject("canvas");
        RectTransform.Ensure(root);
        root.Transform.LocalScale = rootScale;
        // Handed back inactive so that the caller can add UIParticles before activation. The 30
        // degree turn gives the tests a rotation that the drawing instance has to cancel.
        SceneObject effect = SceneObject.CreateInactive("coins", root.Transform);
        RectTransform.Ensure(effect);
        effect.Transform.LocalRotation = Quat.Euler(0f, 0f, 30f);
        ParticleSystem system = effect.AddComponent<ParticleSystem>();
        system.scalingMode = mode;
        return (root, system);
    }

    /// <summary>
    /// Activation creates a child object that does the drawing. A root scale of (2, 4, 1) must give
    /// the reciprocal matrix (0.5, 0.25, 1), so that the two multiply to one.
    /// </summary>
    [Fact]
    public void UI_particles_draw_through_a_graphic_whose_scale_matrix_undoes_the_root_scale_and_follows_it()
    {
        (SceneObject root, ParticleSystem system) = UiSystem(new Vector3(2f, 4f, 1f));
        UIParticles ui = system.SceneObject.AddComponent<UIParticles>();
        system.SceneObject.SetActive(true);
        SceneObject instance = ui.instance!;
        Assert.Equal(UIParticles.InstanceName, instance.Name);
        Assert.Same(system.Transform, instance.Transform.Parent);
        // The child sits below the rotated system, so it carries the inverse rotation to end up
        // unrotated relative to the system's parent.
        Assert.Equal(Quaternion.Inverse(system.Transform.LocalRotation).Z, instance.Transform.LocalRotation.Z, 5);
        UIParticleGraphic graphic = ui.particleSystem!;
        Assert.Same(system, graphic.ParticleSystem);
        Assert.False(graphic.RaycastTarget);
        Assert.True(graphic.Enabled);
        Assert.Equal(Matrix4x4.CreateScale(0.5f, 0.25f, 1f), graphic.ScaleMatrix);
        root.Transform.LocalScale = new Vector3(4f, 4f, 4f);
        // The matrix is refreshed during a frame, so the new root scale shows up after this step:
        // 1 / 4 = 0.25 on all axes.
        host.Step();
        Assert.Equal(Matrix4x4.CreateScale(0.25f, 0.25f, 0.25f), graphic.ScaleMatrix);
        Assert.Equal(new Vector3(4f, 4f, 4f), ui.cachedScale);
        Assert.Empty(errors);
    }

    /// <summary>
    /// In hierarchy mode the root scale is not to be undone, so the matrix stays the identity both
    /// at the start and after the root changes to 3.
    /// </summary>
    [Fact]
    public void UI_particles_of_a_system_scaled_by_its_hierarchy_keep_an_identity_matrix()
    {
        (SceneObject root, ParticleSystem system) = UiSystem(new Vector3(2f, 2f, 2f), ParticleScalingMode.Hierarchy);
        UIParticles ui = system.SceneObject.AddComponent<UIParticles>();
        system.SceneObject.SetActive(true);
        root.Transform.LocalScale = new Vector3(3f, 3f, 3f);
        host.Step();
        Assert.Equal(Matrix4x4.Identity, ui.particleSystem!.ScaleMatrix);
    }

    [Fact]
    public void UI_particles_log_a_second_creation_and_a_disable_with_nothing_to_remove()
    {
        (_, ParticleSystem system) = UiSystem(Vector3.One);
        UIParticles ui = system.SceneObject.AddComponent<UIParticles>();
        system.SceneObject.SetActive(true);
        UIParticleGraphic graphic = ui.particleSystem!;
        // Activation has already made an instance, so this second call logs two errors, in this
        // order, and must leave the first graphic in place.
        ui.Create();
        Assert.Equal(["Cannot create particle game object instance because it's already created", "UI particle system is already referenced"], errors);
        Assert.Same(graphic, ui.particleSystem);
        errors.Clear();
        // A normal disable is silent. It clears the references at once, while the object itself is
        // gone after the next frame.
        system.SceneObject.SetActive(false);
        Assert.Empty(errors);
        Assert.Null(ui.instance);
        Assert.Null(ui.particleSystem);
        Assert.Null(graphic.ParticleSystem);
        Assert.False(graphic.Enabled);
        host.Step();
        Assert.False(EngineObject.IsPresent(graphic.SceneObject));
        // Enabled again it makes a fresh instance; cleared by hand first, the disable has nothing to remove.
        system.SceneObject.SetActive(true);
        Assert.NotNull(ui.instance);
        // Imitates outside interference by clearing both references by hand. The disable then
        // reports each one as null.
        ui.particleSystem!.Enabled = false;
        ui.particleSystem = null;
        SceneObject orphan = ui.instance!;
        ui.instance = null;
        system.SceneObject.SetActive(false);
        Assert.Equal(["Particle system is null", "Cannot destroy instance because it's already null"], errors);
        // With its reference cleared the component can no longer reach the old instance, so that
        // object outlives the disable.
        Assert.True(EngineObject.IsPresent(orphan));
    }

    /// <summary>
    /// The spray never plays, so the particle count is zero from the start and what is measured is
    /// the waiting alone.
    /// </summary>
    [Theory]
    [InlineData(ParticlesOffBehaviour.Destroy)]
    [InlineData(ParticlesOffBehaviour.SetInactive)]
    public void An_effect_ends_with_its_particles_but_always_waits_one_frame_first(ParticlesOffBehaviour behaviour)
    {
        SceneObject effect = SceneObject.CreateInactive("effect");
        SceneObject hidden = SceneObject.CreateInactive("hidden spray", effect.Transform);
        ParticleSystem spray = hidden.AddComponent<ParticleSystem>();
        spray.playOnAwake = false;
        DestroyObjectOnParticleEnd ender = effect.AddComponent<DestroyObjectOnParticleEnd>();
        ender.particlesOffBehaviour = behaviour;
        effect.SetActive(true);
        // Inactive systems below are counted too.
        Assert.Equal([spray], ender.particles);
        host.Step();
        Assert.True(effect.ActiveSelf);
        // The first frame just arms the check; acting at once would end an effect before its
        // particles had a chance to appear.
        Assert.True(ender.check);
        host.Step();
        if (behaviour == ParticlesOffBehaviour.Destroy)
        {
            // Destroying takes one more frame to show than deactivating, hence the extra step in
            // this branch.
            host.Step();
            Assert.False(EngineObject.IsPresent(effect));
        }
        else
        {
            Assert.False(effect.ActiveSelf);
            Assert.False(ender.check);
        }
    }

    /// <summary>
    /// Eleven particles are born together and live 0.5 seconds. After 20 frames, 0.33 seconds, they
    /// are alive and hold the effect; after 40 frames, 0.67 seconds, they have died and it switches
    /// off. The component's threshold is left at its default, which eleven exceeds.
    /// </summary>
    [Fact]
    public void An_effect_stays_while_more_particles_live_than_its_threshold()
    {
        SceneObject effect = SceneObject.CreateInactive("effect");
        ParticleSystem spray = effect.AddComponent<ParticleSystem>();
        spray.rateOverTime = 0f;
        spray.bursts = [new ParticleBurst(0f, 11)];
        spray.startLifetime = 0.5f;
        effect.AddComponent<DestroyObjectOnParticleEnd>().particlesOffBehaviour = ParticlesOffBehaviour.SetInactive;
        effect.SetActive(true);
        host.StepFrames(20);
        Assert.True(effect.ActiveSelf);
        host.StepFrames(20);
        Assert.False(effect.ActiveSelf);
    }

    [Fact]
    public void Turning_off_looping_reaches_every_system_below_once_checked()
    {
        var effect = new SceneObject("effect");
        ParticleSystem a = new SceneObject("a", effect.Transform).AddComponent<ParticleSystem>();
        SceneObject hidden = SceneObject.CreateInactive("b", effect.Transform);
        ParticleSystem b = hidden.AddComponent<ParticleSystem>();
        TurnOffLoopingInChildParticles turnOff = effect.AddComponent<TurnOffLoopingInChildParticles>();
        host.Step();
        // Having the component present changes nothing by itself; the looping goes once the check
        // flag is set and a frame has run.
        Assert.True(a.looping && b.looping);
        turnOff.check = true;
        host.Step();
        // False for the pair means both were reached, including the system below an inactive
        // object.
        Assert.False(a.looping || b.looping);
    }

    /// <summary>
    /// Builds a currency effect around the shipped animator controller. With a navigator, the
    /// delays are zero and the flight lasts 0.05 seconds, about three frames, so a test can wait it
    /// out quickly. Without one, particleNavigator stays unset and the effect has just its animator
    /// states to go through.
    /// </summary>
    private static CurrencyParticles Currency(string name, bool withNavigator)
    {
        SceneObject effect = SceneObject.CreateInactive(name);
        effect.AddComponent<Animator>().controller = Resources.Load<AnimatorController>("Anim/CurrencyBurst");
        SceneObject flight = SceneObject.CreateInactive("Flight", effect.Transform);
        CurrencyParticles currency = effect.AddComponent<CurrencyParticles>();
        if (withNavigator)
        {
            ParticleNavigator navigator = currency.particleNavigator = flight.AddComponent<ParticleNavigator>();
            navigator.animator = effect.GetComponent<Animator>();
            navigator.delay = navigator.maxDelay = 0f;
            navigator.minTransformTime = navigator.maxTransformTime = 0.05f;
        }
        effect.SetActive(true);
        return currency;
    }

    [Fact]
    public void A_currency_effect_bursts_shows_its_flight_and_calls_back_when_the_flight_ends()
    {
        CurrencyParticles coins = Currency("coins", withNavigator: true);
        // Lets the animator settle in its first state, in which the flight must be hidden.
        host.Step();
        SceneObject flight = coins.particleNavigator!.SceneObject;
        Assert.False(flight.ActiveSelf);
        int ended = 0;
        coins.PlayParticles(() => ended++);
        // The play request reaches the animator during this frame, which then enters "Burst" and
        // shows the flight.
        host.Step();
        Assert.True(flight.ActiveSelf);
        Assert.True(coins.animator!.GetCurrentAnimatorStateInfo(0).IsName("Burst"));
        // A navigator with no systems has nothing to fly but finishes on time and sets "Idle", which hides the flight.
        host.StepFrames(6);
        Assert.False(flight.ActiveSelf);
        Assert.Equal(1, ended);
        // A second play replaces the callback.
        int second = 0;
        coins.PlayParticles(() => second++);
        host.StepFrames(8);
        // The first counter stays at 1, so the old callback isn't called again when the second
        // flight ends.
        Assert.Equal((1, 1), (ended, second));
    }

    /// <summary>
    /// Pins down which effects StopAllParticles covers: the first two coins, the pearls and the
    /// stars. Code that needs coins three and four stopped has to stop them itself.
    /// </summary>
    [Fact]
    public void Stopping_all_leaves_the_third_and_fourth_coins_alone()
    {
        var controller = new SceneObject("particles").AddComponent<ParticlesController>();
        controller.coinParticles1 = Currency("c1", false);
        controller.coinParticles2 = Currency("c2", false);
        controller.coinParticles3 = Currency("c3", false);
        controller.coinParticles4 = Currency("c4", false);
        controller.pearlParticles = Currency("pearls", false);
        controller.starsParticles = Currency("stars", false);
        CurrencyParticles[] all = [controller.coinParticles1, controller.coinParticles2, controller.coinParticles3,
            controller.coinParticles4, controller.pearlParticles, controller.starsParticles];
        foreach (CurrencyParticles effect in all) effect.PlayParticles(null);
        // All six need a frame to enter "Burst" before the stop, and another after it for the
        // stopped ones to leave that state.
        host.Step();
        controller.StopAllParticles();
        host.Step();
        // The flags follow the order of the array above, so the two true values in the middle are
        // coins three and four.
        bool[] bursting = all.Select(e => e.animator!.GetCurrentAnimatorStateInfo(0).IsName("Burst")).ToArray();
        Assert.Equal([false, false, true, true, false, false], bursting);
    }
}
