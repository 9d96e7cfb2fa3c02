/*
 * Checks how SoundManager hands sounds to a fixed pool of sources, when it refuses them, how it
 * stops them and how it picks room ambience for its separate music source. Pool builds a manager
 * of a chosen size, and the tests then read its sources, playedCount and lastPlayed. Clips advance
 * only when the host steps, so calls made without a step between them fall at the same moment. The
 * last two tests attach a button sound and a ball trail to live objects and let the host run them.
 */
using Golf.Platform;

namespace Golf.Tests;

/// <summary>The pooled sound player: an idle source for each sound, a busy pool and a sound already playing refused.</summary>
[Collection(SceneRuntimeCollection.Name)]
public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The size is set while the object is inactive, because the sources are made on activation.
    /// The music and ball sources come from the manager too, as nothing here supplies them.
    /// SoundSettingsTests builds its managers here as well.
    /// </summary>
    internal static SoundManager Pool(int size)
    {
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
        var star = new SoundManager.PlumeSound { clip = "starCollected", volume = 0.5f };
        var knock = new SoundManager.PlumeSound { clip = "ballHitObject" };

        Assert.True(manager.PlaySingle(star, false, SoundManager.ESoundTag.NONE, false));
        Assert.True(manager.PlaySingle(knock, true, SoundManager.ESoundTag.NONE, false));
        // Both sources are busy by now, the star on 0 and the knock on 1, so the third request has
        // nowhere to go.
        Assert.False(manager.PlaySingle(star, false, SoundManager.ESoundTag.NONE, false));

        Assert.Same(star.Clip, manager.Sources[0].clip);
        Assert.Equal(0.5f, manager.Sources[0].volume);
        Assert.False(manager.Sources[0].loop);
        Assert.True(manager.Sources[1].loop);
        // The refused request is not counted: three were made and two played.
        Assert.Equal(2, manager.playedCount);
    }

    [Fact]
    public void A_sound_asked_once_only_is_refused_while_its_clip_plays_and_plays_again_after()
    {
        SoundManager manager = Pool(4);
        var star = new SoundManager.PlumeSound { clip = "starCollected" };
        Assert.True(manager.PlaySingle(star, false, SoundManager.ESoundTag.NONE, true));
        Assert.False(manager.PlaySingle(star, false, SoundManager.ESoundTag.NONE, true));
        // With the last argument false the same clip may overlap itself, so it starts on another
        // source while the first copy still plays.
        Assert.True(manager.PlaySingle(star, false, SoundManager.ESoundTag.NONE, false));

        // Forty frames of a sixtieth make about 0.67 seconds, enough for both copies to end, since
        // they began at the same moment.
        host.StepFrames(40, 1d / 60d); // past the clip's half second
        Assert.True(manager.PlaySingle(star, false, SoundManager.ESoundTag.NONE, true));
    }

    [Fact]
    public void A_sound_without_a_clip_plays_nothing()
    {
        SoundManager manager = Pool(2);
        // A null sound and a sound with no clip name are both turned down without an exception and
        // without touching the count.
        Assert.False(manager.PlaySingle(null, false, SoundManager.ESoundTag.NONE, false));
        Assert.False(manager.PlaySingle(new SoundManager.PlumeSound(), false, SoundManager.ESoundTag.NONE, false));
        Assert.Equal(0, manager.playedCount);
    }

    [Fact]
    public void A_full_pool_refuses_a_sound_and_leaves_every_source_as_it_was()
    {
        SoundManager manager = Pool(2);
        var star = new SoundManager.PlumeSound { clip = "starCollected", volume = 0.5f };
        // Clip and volume differ from those already playing, so a write to any source before the
        // refusal would show in the checks below.
        var knock = new SoundManager.PlumeSound { clip = "ballHitObject", volume = 0.7f };
        Assert.True(manager.PlaySingle(star, true, SoundManager.ESoundTag.NONE, false));
        Assert.True(manager.PlaySingle(star, false, SoundManager.ESoundTag.NONE, false));

        Assert.False(manager.PlaySingle(knock, false, SoundManager.ESoundTag.NONE, false));
        Assert.All(manager.Sources, source => Assert.Same(star.Clip, source.clip));
        Assert.Equal([true, false], manager.Sources.Select(source => source.loop));
        Assert.All(manager.Sources, source => Assert.Equal(0.5f, source.volume));
        // A refused sound must not be recorded as the last one played either.
        Assert.Same(star, manager.lastPlayed);
    }

    [Fact]
    public void A_clip_already_playing_is_not_started_again_from_the_start()
    {
        SoundManager manager = Pool(2);
        AudioClip clip = AudioClip.Load("starCollected")!;
        // This overload takes a clip and has no once-only argument; it declines a clip that is
        // already playing.
        manager.PlaySingle(clip, false, SoundManager.ESoundTag.NONE);
        host.StepFrames(10, 1d / 60d);
        // No frame passes between this reading and the second call, so the times can be compared
        // exactly. A restart would put the time back to 0.
        float into = manager.Sources[0].time;
        manager.PlaySingle(clip, false, SoundManager.ESoundTag.NONE);
        Assert.Equal(into, manager.Sources[0].time);
        Assert.False(manager.Sources[1].isPlaying);
        // Guards the equality above, which would also hold if the clip had never advanced.
        Assert.True(into > 0f);
    }

    [Fact]
    public void Stopping_a_sound_stops_every_source_with_its_clip_and_tags_stop_only_what_plays()
    {
        SoundManager manager = Pool(3);
        var star = new SoundManager.PlumeSound { clip = "starCollected" };
        var knock = new SoundManager.PlumeSound { clip = "ballHitObject" };
        manager.PlaySingle(star, true, SoundManager.ESoundTag.NONE, false);
        manager.PlaySingle(knock, true, SoundManager.ESoundTag.NONE, false);
        // The star now plays on sources 0 and 2 with the knock between them, so stopping it must
        // reach past the first match.
        manager.PlaySingle(star, true, SoundManager.ESoundTag.NONE, false);

        manager.StopSound(star);
        Assert.Equal([false, true, false], manager.Sources.Select(source => source.isPlaying));
        Assert.Equal(SoundManager.ESoundTag.NONE, manager.TagOf(0));

        // The knock was started with this tag and is the only sound left playing, so silence on
        // every source shows that it was stopped by tag.
        manager.StopSoundsByTag(SoundManager.ESoundTag.NONE);
        Assert.All(manager.Sources, source => Assert.False(source.isPlaying));
    }

    [Fact]
    public void Room_ambience_plays_by_the_rooms_name_and_stopping_another_sound_keeps_the_music()
    {
        SoundManager manager = Pool(1);
        manager.westworldAmbient = new SoundManager.PlumeSound { clip = "ballHitBall", volume = 0.4f };
        manager.countrysideAbient = new SoundManager.PlumeSound { clip = "starCollected" };
        AudioSource music = manager.musicSource!;

        // The room's name alone selects the clip, and the volume comes from the same slot.
        manager.PlayFisheryMusic(new RoomModel { name = "room_canyon" });
        Assert.Same(manager.westworldAmbient.Clip, music.clip);
        Assert.Equal(0.4f, music.volume);
        Assert.True(music.isPlaying);

        // A name with no ambience leaves the music as it was, neither stopped nor replaced.
        manager.PlayFisheryMusic(new RoomModel { name = "Moon" });
        Assert.Same(manager.westworldAmbient.Clip, music.clip);

        // Stopping goes by the clip: the countryside sound is not the one playing, so the request
        // changes nothing.
        manager.StopMusic(manager.countrysideAbient);
        Assert.True(music.isPlaying);
        manager.StopMusic(manager.westworldAmbient);
        Assert.False(music.isPlaying);
    }

    [Theory]
    [InlineData(1, "countryside")]
    [InlineData(2, "west world")]
    [InlineData(3, "sea wind")]
    public void Each_arena_of_our_configuration_plays_its_own_ambience(int arena, string ambience)
    {
        SoundManager manager = Pool(1);
        // Each assignment fills the manager's slot and the table with the same object, so the
        // expected clip is looked up from what the manager really holds.
        var ambiences = new Dictionary<string, SoundManager.PlumeSound>
        {
            ["countryside"] = manager.countrysideAbient = new SoundManager.PlumeSound { clip = "countrysideAbient" },
            ["west world"] = manager.westworldAmbient = new SoundManager.PlumeSound { clip = "westworldAmbient" },
            ["sea wind"] = manager.pirateAmbient = new SoundManager.PlumeSound { clip = "pirateAmbient" },
        };
        // Reads the configuration from the content folder, so a change to the rooms there can fail
        // this test without any change in code.
        Model model = Model.ParseJson(ContentFolder.ReadAllText("config/model.json"));

        manager.PlayFisheryMusic(model.GetRoomModel(arena));

        Assert.Same(ambiences[ambience].Clip, manager.musicSource!.clip);
        Assert.True(manager.musicSource.isPlaying);
        // No room of ours goes without one, so a renamed or added room shows here.
        Assert.All(model.rooms!.Values, room => Assert.NotNull(manager.RoomAmbience(room.name)));
    }

    [Fact]
    public void Two_clicks_on_a_sounding_button_play_the_click_once()
    {
        // Four sources for at most four requests, two clicks through two listeners, so a refusal
        // cannot come from a full pool and must come from the clip already playing.
        SoundManager manager = Pool(4);
        manager.buttonClick = new SoundManager.PlumeSound { clip = "ballHitObject" };
        var global = new SceneObject("global").AddComponent<GlobalManager>();
        global.soundManager = manager;
        var obj = new SceneObject("button");
        Button button = obj.AddComponent<Button>();
        ButtonSound sound = obj.AddComponent<ButtonSound>();
        // One frame lets the components start before Refresh is called by hand.
        host.StepFrames(1, 1d / 60d);
        sound.Refresh(); // a second listener

        // No frame is stepped between the clicks, so the first click's sound cannot have ended
        // before the second.
        button.onClick.Invoke();
        button.onClick.Invoke();
        Assert.Equal(1, manager.playedCount);
        Assert.Single(manager.Sources, source => source.isPlaying);
    }

    [Fact]
    public void A_ball_trail_lasts_what_its_curve_gives_for_the_balls_speed()
    {
        var rig = new BallRig();
        BallMovementControl ball = rig.Ball(new System.Numerics.Vector3(0f, 1f, 0f), gravity: 0f);
        // The expected value needs the ball's speed to hold over the two frames, so damping is 1
        // and gravity is zero.
        ball.BallPhysics!.linearDamping = 1f;
        var trailObject = new SceneObject("trail", ball.Transform);
        TrailRenderer trail = trailObject.AddComponent<TrailRenderer>();
        BallTrail ballTrail = trailObject.AddComponent<BallTrail>();
        ballTrail.timeBySpeed = AnimationCurve.Linear(0f, 0.1f, 10f, 1.1f);
        ball.BallPhysics.LinearVelocity = new System.Numerics.Vector3(3f, 0f, 4f);
        host.StepFrames(2, 1d / 60d);
        // The speed is the length of (3, 0, 4), which is 5. Half-way along a line from 0.1 at
        // speed 0 to 1.1 at speed 10 lies 0.6.
        Assert.Equal(0.6f, trail.time, 3);
    }
}
