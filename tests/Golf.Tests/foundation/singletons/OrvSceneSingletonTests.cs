/*
 * Pins down how a scene singleton comes into being and how often its Init runs on each route. One
 * test lets the getter create the component when no scene holds one; the other adds two by hand
 * and destroys the first, so that the getter has to find the second.
 */
using Golf.Platform;

namespace Golf.Tests;

[Collection(SceneRuntimeCollection.Name)]
public sealed class OrvSceneSingletonTests
{
    private sealed class Created : OrvCommon.SceneSingleton<Created>
    {
        public int inits;
        protected override void Init() => inits++;
    }

    private sealed class Placed : OrvCommon.SceneSingleton<Placed>
    {
        public int inits;
        protected override void Init() => inits++;
    }

    [Fact]
    public void Get_without_one_in_the_scenes_creates_it_runs_init_twice_keeps_it_and_answers_null_after_quit()
    {
        // Disposed by hand and not with using, because the last assertion needs the host to be
        // gone already.
        var host = new HeadlessHost();
        Created? created;
        try
        {
            created = Created.get;

            Assert.NotNull(created);
            Assert.Equal("Autocreated " + typeof(Created).FullName, created.SceneObject.Name);
            Assert.Equal(2, created.inits);
            Assert.Equal(SceneManager.SurvivorSceneName, created.SceneObject.Scene.Name);
            Assert.Same(created, Created.get);
            Assert.Equal(2, created.inits);
        }
        finally
        {
            host.Dispose();
        }
        Assert.Null(Created.get);
    }

    [Fact]
    public void The_first_object_registers_itself_and_a_later_one_found_by_get_is_initialised_once_more()
    {
        using var host = new HeadlessHost();
        Placed first = new SceneObject("first").AddComponent<Placed>();
        Placed second = new SceneObject("second").AddComponent<Placed>();
        Assert.Equal(1, first.inits);
        // The slot was taken when this one was added, so its Init waits until the getter picks it.
        Assert.Equal(0, second.inits);
        Assert.Same(first, Placed.get);
        Assert.Equal(1, first.inits);

        EngineObject.Destroy(first.SceneObject);
        // Destruction takes effect at the end of the frame, so without this step the getter would
        // still see the first.
        host.Step();

        Assert.Same(second, Placed.get);
        Assert.Equal(1, second.inits);
        Assert.True(EngineObject.IsPresent(second));
    }
}
