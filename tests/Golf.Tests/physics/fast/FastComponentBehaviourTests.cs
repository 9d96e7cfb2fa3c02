/*
 * Checks that scene components can be found through the lookup type they pass to
 * FastComponentBehaviour, that BodyMemo agrees with that lookup, and that a
 * SimulatedStateBehaviour adds and removes its state with its own lifetime. Each test builds a
 * HeadlessHost and then a FastComponentManager, which holds the static and ticked sets.
 * EngineObject.Destroy only requests destruction, so the tests run host.Step before they look at
 * its effect.
 */
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class FastComponentBehaviourTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// manager's scene object is created.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly FastComponentManager manager;

    public FastComponentBehaviourTests() => manager = new SceneObject("managers").AddComponent<FastComponentManager>();

    public void Dispose()
    {
        // The flag is static and would outlive a test that fails while it is set, so it is cleared
        // here whatever the outcome.
        QuitManager.isQuitting = false;
        host.Dispose();
    }

    private class Body : FastComponentBehaviour<Body>
    {
        public string label = "";
    }

    private sealed class OtherBody : FastComponentBehaviour<OtherBody>;

    /// <summary>
    /// Ball inherits Body's type argument, so it registers under Body and not under a type of its
    /// own.
    /// </summary>
    private sealed class Ball : Body;

    private struct Hits;

    private sealed class Trampoline : SimulatedStateBehaviour<Hits>
    {
        public readonly List<string> calls = [];
        protected override void OnPaused() => calls.Add("paused");
        protected override void OnResumed() => calls.Add("resumed");
    }

    [Fact]
    public void Two_components_with_one_lookup_type_give_two_links_found_first_created_first_and_live_ones_listed()
    {
        var obj = new SceneObject("obj");
        Body body = obj.AddComponent<Body>();
        Ball ball = obj.AddComponent<Ball>();
        obj.AddComponent<OtherBody>();
        body.label = "body";

        Assert.Same(body, obj.GetFastComponentBehaviour<Body>());
        var found = new FastArray<Body>();
        obj.GetFastComponentBehaviours(found);
        Assert.Equal([body, ball], found);
        Assert.Equal(3, manager.NumStaticComponents);

        EngineObject.Destroy(body);
        host.Step();
        obj.GetFastComponentBehaviours(found);
        Assert.Equal([ball], found);
        Assert.Null(new SceneObject("bare").GetFastComponentBehaviour<Body>());
    }

    [Fact]
    public void The_body_memo_answers_as_the_lookup_while_bodies_are_added_and_removed_and_the_manager_is_replaced()
    {
        var ground = new SceneObject("ground");
        var wall = new SceneObject("wall");
        var memo = new BodyMemo();
        // Both sides may be null here, so the explicit null and first-body checks around it pin
        // down which answer is meant.
        void Same(SceneObject obj) => Assert.Same(obj.GetFastComponentBehaviour<BasePhysics>(), memo.Get(obj));

        Same(ground);
        Assert.Null(memo.Get(ground));
        BallCustomPhysics first = ground.AddComponent<BallCustomPhysics>();
        Assert.Same(first, memo.Get(ground));
        Same(wall);
        wall.AddComponent<BoxPhysics>();
        Same(wall);
        Same(ground);
        // A second body on the same object leaves the first one the answer; a new object's entry does not disturb it.
        ground.AddComponent<BoxPhysics>();
        Same(ground);
        new SceneObject("later").AddComponent<BoxPhysics>();
        Same(ground);
        EngineObject.Destroy(wall);
        host.Step();
        Same(wall);
        // Another manager has its own static set, where nothing is registered yet.
        EngineObject.Destroy(manager.SceneObject);
        host.Step();
        new SceneObject("managers").AddComponent<FastComponentManager>();
        // The ground still carries its two bodies, but they registered with the old manager, so
        // both the lookup and the memo must now answer null.
        Same(ground);
        Assert.Null(memo.Get(ground));
    }

    [Fact]
    public void A_simulated_state_behaviour_adds_its_state_at_start_hears_the_slice_and_removes_the_state_when_destroyed()
    {
        var obj = new SceneObject("trampoline");
        Trampoline trampoline = obj.AddComponent<Trampoline>();
        host.Step();
        Assert.Same(trampoline.SimulatedState, obj.GetFastComponent<SimulatedState<Hits>>());

        // The hooks come from the manager's switch of sets: beginning the slice pauses the live
        // state, ending it resumes it.
        manager.BeginPredictionMode(new FastComponentManager.FastComponentsState());
        Assert.True(trampoline.IsPredicting);
        manager.EndPredictionMode();
        Assert.Equal(["paused", "resumed"], trampoline.calls);

        EngineObject.Destroy(trampoline);
        host.Step();
        Assert.Null(obj.GetFastComponent<SimulatedState<Hits>>());
    }

    [Fact]
    public void The_state_stays_when_its_owner_is_destroyed_while_the_application_quits_or_its_scene_unloads()
    {
        var quitting = new SceneObject("quitting");
        Trampoline first = quitting.AddComponent<Trampoline>();
        Scene level = SceneManager.CreateScene("Level");
        new SceneObject("in level", level).AddComponent<Trampoline>();
        host.Step();

        QuitManager.isQuitting = true;
        EngineObject.Destroy(first);
        host.Step();
        QuitManager.isQuitting = false;
        Assert.NotNull(quitting.GetFastComponent<SimulatedState<Hits>>());

        // The two are the states of both trampolines: the quitting one outlived its owner, and the
        // level one has not been unloaded yet.
        Assert.Equal(2, manager.NumComponents);
        SceneManager.UnloadSceneAsync(level);
        host.Step();
        // The unload skipped the removal; the owner's entry goes at the set's next clean-up.
        Assert.Equal(2, manager.NumComponents);
        manager.Tick(0.1f);
        Assert.Equal(1, manager.NumComponents);
    }
}
