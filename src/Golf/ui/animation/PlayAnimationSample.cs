using Golf.Platform;

namespace Golf;

/// <summary>
/// Plays one clip through the <see cref="AnimationSampleController"/> of its object: from the start,
/// or forward or backward from where the clip stands (so a half-played opening can be reversed).
/// The clip plays once and holds its ends.
/// </summary>
public sealed class PlayAnimationSample : Behaviour
{
    public AnimationClip? clip;
    public AnimationSampleController? animationController;
    public AnimationSampleController.ClipPlayable? clipPlayable;

    public void Init()
    {
        animationController = GetComponent<AnimationSampleController>();
        if (animationController is null || clip is null)
        {
            Log.Error($"{nameof(PlayAnimationSample)} on {SceneObject.Name} needs a clip and an {nameof(AnimationSampleController)}");
            return;
        }
        clipPlayable = animationController.CreateClipPlayable(clip);
        clipPlayable.loop = false;
    }

    public void Play() => Start(0f, 1f, clamp: false);

    public void PlayForward() => Start(0f, 1f, clamp: true);

    public void PlayBackward() => Start(0f, -1f, clamp: true);

    private void Start(float from, float speed, bool clamp)
    {
        if (clipPlayable is null) Init();
        if (clipPlayable is null) return;
        float time = clamp ? Math.Clamp(clipPlayable.time, 0f, clipPlayable.clip.Length) : from;
        clipPlayable.time = time;
        clipPlayable.speed = speed;
        animationController!.SetPlayableOutput(clipPlayable);
    }
}
