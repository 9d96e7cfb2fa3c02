using Golf.Platform;

namespace Golf;

/// <summary>
/// Plays single clips on its object through a <see cref="ClipPlayer"/>, for controls that scrub a
/// clip forward or back (see <see cref="PlayAnimationSample"/>). The clip player is the output:
/// the clip given to <see cref="SetPlayableOutput"/> is the one it plays.
/// </summary>
public sealed class AnimationSampleController : Behaviour
{
    /// <summary>The animator of its object, if any; direct clips play beside it.</summary>
    public Animator? animator;

    public ClipPlayer? playableOutput;

    public AnimatorUpdateMode updateMode;

    /// <summary>Finds its animator and makes the clip player that plays its clips.</summary>
    public void Init()
    {
        animator = GetComponent<Animator>();
        playableOutput ??= GetComponent<ClipPlayer>() ?? SceneObject.AddComponent<ClipPlayer>();
        playableOutput.updateMode = updateMode;
    }

    /// <summary>A handle on clip that the output can play from where it stands.</summary>
    public ClipPlayable CreateClipPlayable(AnimationClip clip)
    {
        if (playableOutput is null) Init();
        return new ClipPlayable(this, clip);
    }

    /// <summary>Makes playable the clip the output plays, from the playable's time at its speed.</summary>
    public void SetPlayableOutput(ClipPlayable playable)
    {
        if (playableOutput is null) Init();
        playableOutput!.Play(playable.clip, playable.time, playable.speed);
        playableOutput.Loop = playable.loop;
        playable.output = playableOutput;
    }

    protected override void OnDestroy()
    {
        if (playableOutput is not null && IsPresent(playableOutput)) Destroy(playableOutput);
    }

    /// <summary>One clip's place and speed; while it is the output its time is the output's.</summary>
    public sealed class ClipPlayable(AnimationSampleController owner, AnimationClip clip)
    {
        public readonly AnimationSampleController owner = owner;
        public readonly AnimationClip clip = clip;
        public float speed = 1f;

        /// <summary>Whether it repeats; the clip's own setting unless changed.</summary>
        public bool loop = clip.loop;
        internal ClipPlayer? output;
        private float ownTime;

        public float time
        {
            get => output is { } player && ReferenceEquals(player.Clip, clip) ? player.Time : ownTime;
            set
            {
                ownTime = value;
                if (output is { } player && ReferenceEquals(player.Clip, clip)) player.Time = value;
            }
        }
    }
}
