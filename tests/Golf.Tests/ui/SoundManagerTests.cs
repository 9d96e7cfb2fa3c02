/*
 * Plays sounds through a manager with a small fixed pool of sources and checks when a request is
 * accepted or refused. Each test builds its own manager with Pool, and time moves only when the
 * host's frames are stepped, so sounds started in a row are still playing together.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The pooled sound player: an idle source for each sound, a busy pool and a sound already playing refused.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static SoundManager Pool(int size)
    {
        // The object starts inactive so that poolSize is set before activation starts the manager.
        var obj = SceneObject.CreateInactive("sounds");
        SoundManager manager = obj.AddComponent<SoundManager>();
        manager.poolSize = size;
        obj.SetActive(true);
        return manager;
    }

    [Fact]
    public void Each_sound_takes_the_first_idle_source_with_its_clip_volume_loop_and_tag_until_the_pool_is_busy()
    {
        SoundManager manager = Pool(2);
        var star = new Sound { clip = "starCollected", volume = 0.5f };
        var knock = new Sound { clip = "ballHitObject" };

        Assert.True(manager.PlaySingle(star, false, SoundTag.NONE, false));
        Assert.True(manager.PlaySingle(knock, true, SoundTag.NONE, false));
        // The once-only flag is off, so this refusal comes from both sources being busy;
        // playedCount stays at 2.
        Assert.False(manager.PlaySingle(star, false, SoundTag.NONE, false));

        Assert.Same(star.Clip, manager.Sources[0].clip);
        Assert.Equal(0.5f, manager.Sources[0].volume);
        Assert.False(manager.Sources[0].loop);
        Assert.True(manager.Sources[1].loop);
        Assert.Equal(2, manager.playedCount);
    }

    [Fact]
    public void A_sound_asked_once_only_is_refused_while_its_clip_plays_and_plays_again_after()
    {
        // Four sources leave some idle, so the refusal below can only be due to the clip already
        // playing.
        SoundManager manager = Pool(4);
        var star = new Sound { clip = "starCollected" };
        Assert.True(manager.PlaySingle(star, false, SoundTag.NONE, true));
        Assert.False(manager.PlaySingle(star, false, SoundTag.NONE, true));
        Assert.True(manager.PlaySingle(star, false, SoundTag.NONE, false));

        // 40 frames at 1/60 s are about 0.67 s.
        host.StepFrames(40, 1d / 60d); // past the clip's half second
        Assert.True(manager.PlaySingle(star, false, SoundTag.NONE, true));
    }

    [Fact]
    public void A_sound_without_a_clip_plays_nothing()
    {
        SoundManager manager = Pool(2);
        Assert.False(manager.PlaySingle(null, false, SoundTag.NONE, false));
        Assert.False(manager.PlaySingle(new Sound(), false, SoundTag.NONE, false));
        Assert.Equal(0, manager.playedCount);
    }
}
