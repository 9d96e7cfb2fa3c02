/*
 * Builds the first scene through FirstSceneRuntime and checks the SoundManager it leaves in the
 * static instance, so the runtime must exist before the test body reads it.
 */
using System.Reflection;
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The first scene's sound player: its sources wired and a distinct clip behind every slot.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class InitialSceneTests : IDisposable
{
    private readonly FirstSceneRuntime scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Every_sound_slot_has_its_own_clip_and_the_sources_are_the_scenes()
    {
        SoundManager manager = SoundManager.instance!;
        Assert.Equal(8, manager.sources.Length);
        Assert.Equal("Effect Sources", manager.sources[0].SceneObject.Name);
        Assert.Equal("Ball Source", manager.ballSource!.SceneObject.Name);
        Assert.Equal("Music Source", manager.musicSource!.SceneObject.Name);

        // Reflection finds the slots, so a newly added public one is checked as well and changes
        // the count. The lastPlayed field has the same type but records a play, so it is left out.
        var slots = typeof(SoundManager).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(field => field.FieldType == typeof(SoundManager.PlumeSound) && field.Name != nameof(SoundManager.lastPlayed)).ToList();
        Assert.Equal(65, slots.Count);
        var clips = slots.Select(field => ((SoundManager.PlumeSound)field.GetValue(manager)!).Clip).ToList();
        Assert.All(clips, clip => Assert.NotNull(clip));
        // Two slots that share a clip would make the distinct count fall below 65.
        Assert.Equal(65, clips.Distinct().Count());
        Assert.True(manager.PlaySingle(manager.buttonClick, false, SoundManager.ESoundTag.NONE, true));
    }
}
