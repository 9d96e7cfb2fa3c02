namespace Golf.Platform;

/// <summary>
/// Plays one clip directly on its object, forward or backward, without a state machine: for
/// effects that scrub or reverse a single clip (a half-played opening played back to its start).
/// A clip that does not loop stops at either end and holds that frame. Events fire when passed in
/// either direction. Each frame (after the animators) it steps by the frame time unless
/// <see cref="updateMode"/> is <see cref="AnimatorUpdateMode.Manual"/> or it was stepped by hand in
/// that frame; <see cref="Update(float)"/> steps it by hand.
/// </summary>
[UpdateOrder(Animator.DefaultUpdateOrder + 1)]
public sealed class ClipPlayer : Behaviour
{
    public AnimatorUpdateMode updateMode;

    private AnimationBindings? bindings;
    private BoundClip? bound;
    private double time;
    private bool fresh;
    private bool dirty;
    private int pass;
    private int steppedByHandInFrame = -1;
    private float speed = 1f;

    /// <summary>The clip playing, or null.</summary>
    public AnimationClip? Clip => bound?.Clip;

    /// <summary>Seconds into the clip. Setting it jumps there without firing the events between.</summary>
    public float Time
    {
        get => (float)time;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "the time must be finite");
            time = ClampTime(value);
            fresh = true;
            dirty = true;
        }
    }

    /// <summary>Clip seconds per second; negative plays backward. Must be finite: NaN would stick in the time.</summary>
    public float Speed
    {
        get => speed;
        set => speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), "the speed must be finite");
    }

    /// <summary>Whether the clip repeats; taken from the clip by <see cref="Play"/>.</summary>
    public bool Loop { get; set; }

    /// <summary>The clip's length in seconds (0 without a clip).</summary>
    public float Length => bound?.Length ?? 0f;

    /// <summary>A clip is set and its time still moves (a clip that does not loop stops at its ends).</summary>
    public bool IsPlaying
    {
        get
        {
            if (bound is null || Speed == 0f) return false;
            if (Loop && bound.Length > 0f) return true;
            return Speed > 0f ? time < bound.Length : time > 0;
        }
    }

    /// <summary>Plays clip from time (seconds, kept within the clip) at speed; events at time itself fire at the next step.</summary>
    public void Play(AnimationClip clip, float time = 0f, float speed = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!float.IsFinite(speed)) throw new ArgumentOutOfRangeException(nameof(speed), "the speed must be finite");
        if (!ReferenceEquals(bound?.Clip, clip))
        {
            if (clip.FindProblem() is { } problem)
            {
                Log.Error($"Clip player on '{Animator.PathOf(Transform)}': clip '{clip.Name}' cannot be played: {problem}");
                return;
            }
            bindings ??= new AnimationBindings(Transform, $"Clip player on '{Animator.PathOf(Transform)}'");
            bound = bindings.Bind(clip);
        }
        Loop = clip.loop;
        Speed = speed;
        Time = time;
    }

    /// <summary>
    /// Advances by deltaTime seconds times <see cref="Speed"/>, fires the events passed and writes the
    /// frame. The frame loop does not step it again in a frame in which it was stepped by hand.
    /// </summary>
    public void Update(float deltaTime)
    {
        steppedByHandInFrame = Golf.Platform.Time.FrameCount;
        Step(deltaTime);
    }

    private void Step(float deltaTime)
    {
        if (bound is null) return;
        if (!float.IsFinite(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), "the time step must be finite");
        double from = time;
        bool inclusive = fresh;
        time = ClampTime(time + (double)deltaTime * Speed);
        fresh = false;
        dirty = false;
        BoundClip clip = bound;
        clip.FireEvents(from, time, inclusive, Loop, SceneObject);
        if (!ReferenceEquals(clip, bound)) return; // a receiver played another clip, which writes itself at its first step
        int current = ++pass;
        clip.Sample(clip.SampleTime(time, Loop), current, destination: false);
        foreach (BoundTrack track in clip.Tracks)
            track.Channel.Write(track.Channel.Source, track.Channel.SourceMask);
    }

    protected override void Update()
    {
        if (updateMode == AnimatorUpdateMode.Manual || steppedByHandInFrame == Golf.Platform.Time.FrameCount ||
            bound is null || !(IsPlaying || dirty)) return;
        Step(updateMode == AnimatorUpdateMode.Normal ? Golf.Platform.Time.DeltaTime : Golf.Platform.Time.UnscaledDeltaTime);
    }

    private double ClampTime(double value) =>
        bound is null || (Loop && bound.Length > 0f) ? value : Math.Clamp(value, 0.0, bound.Length);
}
