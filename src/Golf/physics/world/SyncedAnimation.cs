using System.Numerics;
using Golf.Platform;

namespace Golf;

/// <summary>
/// Plays a moving obstacle's animation on simulation time, identically on both clients and in every
/// prediction. At creation the object's animator clip is baked into frames of local poses at
/// <see cref="frameRate"/> and the animator is destroyed; from then on the physics manager advances this
/// component once per physics step, and only it moves the targets. Its time can be read and set (the
/// replicated animation times, the bot's saved shots) and its playing state swapped for a prediction
/// job's. A ball's push changes the playing speed, which relaxes back to 1.
/// </summary>
public class SyncedAnimation : Behaviour
{
    /// <summary>The local pose of one target in one frame.</summary>
    public record struct TransformKeyframe(Vector3 position, Quaternion rotation);

    /// <summary>The baked poses of every target at one instant; a target without an entry reads as zero.</summary>
    public sealed class Frame
    {
        public readonly FastKeyValueArray<Transform, TransformKeyframe> transformKeysframe;

        public Frame(int targets) => transformKeysframe = new FastKeyValueArray<Transform, TransformKeyframe>(targets);

        /// <summary>The target's pose, or position zero and rotation (0, 0, 0, 0) when the frame has none for it.</summary>
        public TransformKeyframe Get(Transform target) =>
            transformKeysframe.TryGet(target, out TransformKeyframe key) ? key : default;
    }

    /// <summary>Everything that playing changes; copied for prediction.</summary>
    public sealed class AnimationState
    {
        public float currentTime;
        public int currentFrameIdx;
        public float speed = 1f;

        /// <summary>A push happened since the frame last changed.</summary>
        public bool forceApplied;

        public void CopyFrom(AnimationState other)
        {
            currentTime = other.currentTime;
            currentFrameIdx = other.currentFrameIdx;
            speed = other.speed;
            forceApplied = other.forceApplied;
        }

        public AnimationState Copy()
        {
            var copy = new AnimationState();
            copy.CopyFrom(this);
            return copy;
        }
    }

    /// <summary>The transforms whose local poses are baked and played; empty means this object's own transform.</summary>
    public List<Transform> animationTargets = [];

    /// <summary>Baking rate, in frames per second; 0 bakes nothing.</summary>
    public float frameRate = 60f;

    /// <summary>When false, the movers snap to their pivots whenever the frame index goes backwards (at the loop's end).</summary>
    public bool smoothLoop = true;

    /// <summary>How slowly a pushed speed returns to 1: per step it moves the fraction 1 − resistance of the way back.</summary>
    public float resistance = 0.99f;

    /// <summary>Scale of pushes.</summary>
    public float forceMultiplier = 1f;

    private readonly List<Frame> savedFrames = [];
    private readonly List<ObstacleMover> obstacleMovers = [];
    private AnimationState state = new();
    private AnimationState backupState = new();
    private float timeStep;
    private Frame? currentFrame;

    /// <summary>The baked frames, in time order.</summary>
    public IReadOnlyList<Frame> SavedFrames => savedFrames;

    /// <summary>The movers among this object's children (inactive ones included), found at creation.</summary>
    public IReadOnlyList<ObstacleMover> ObstacleMovers => obstacleMovers;

    /// <summary>The playing state (during a prediction slice, the job's copy).</summary>
    public AnimationState State => state;

    /// <summary>The playing speed; a push raises it, and it relaxes back to 1.</summary>
    public float Speed
    {
        get => state.speed;
        set => state.speed = value;
    }

    /// <summary>A push happened since the frame last changed.</summary>
    public bool ForceApplied => state.forceApplied;

    /// <summary>Seconds between baked frames.</summary>
    public float TimeStep => timeStep;

    /// <summary>The length of the baked loop: frames × time step.</summary>
    public float Period => savedFrames.Count * timeStep;

    /// <summary>The frame shown last.</summary>
    public Frame? CurrentFrame => currentFrame;

    /// <summary>
    /// The playing time. Setting it jumps there: the frame of that time is shown, the speed and push
    /// are reset and every mover snaps to its pivot at its next step. The time is brought into the
    /// period by the next <see cref="Animate"/>.
    /// </summary>
    public float CurrentTime
    {
        get => state.currentTime;
        set
        {
            state.currentTime = value;
            state.currentFrameIdx = FrameIndexAt(value);
            state.forceApplied = false;
            state.speed = 1f;
            LoadCurrentFrame();
            for (int i = 0; i < obstacleMovers.Count; i++) obstacleMovers[i].ResetTransition();
        }
    }

    protected override void Awake()
    {
        SceneObject.GetComponentsInChildren(obstacleMovers, includeInactive: true);
        if (animationTargets.Count == 0) animationTargets.Add(Transform);
        Bake();
    }

    protected override void Start()
    {
        PhysicsManager.Instance?.RegisterCustomAnimation(this);
        LoadCurrentFrame();
    }

    private void Bake()
    {
        Animator? animator = GetComponent<Animator>();
        if (animator is null)
        {
            Log.Error($"Synced animation on {SceneObject.Name} has no animator to bake");
            return;
        }

        if (frameRate == 0f)
        {
            animator.Update(0f);
        }
        else
        {
            timeStep = 1f / frameRate;
            AnimatorStateInfo info = animator.GetCurrentAnimatorStateInfo(0);
            // Single precision on purpose: a clip of a whole number of seconds bakes one frame less
            // than length × rate, and both clients must bake the same count.
            float steps = info.Length / timeStep;
            int n = float.IsFinite(steps) && steps > 0f ? (int)MathF.Floor(steps) : 0;
            animator.Play(info.FullPathHash, 0, 0f);
            animator.Update(0f);
            for (int i = 0; i < n; i++)
            {
                var frame = new Frame(animationTargets.Count);
                for (int t = 0; t < animationTargets.Count; t++)
                {
                    Transform target = animationTargets[t];
                    frame.transformKeysframe.Set(target, new TransformKeyframe(target.LocalPosition, target.LocalRotation));
                }
                savedFrames.Add(frame);
                animator.Update(timeStep);
            }
        }

        // Destruction waits for the end of the frame; disabled, the animator writes nothing meanwhile.
        animator.Enabled = false;
        Destroy(animator);
    }

    /// <summary>One physics step of deltaTime seconds of simulation time.</summary>
    public void Animate(float deltaTime)
    {
        state.speed = ScalarMath.Lerp(state.speed, 1f, 1f - resistance);
        state.currentTime += state.speed * deltaTime;
        float period = Period;
        if (state.currentTime < 0f) state.currentTime += period;
        else if (state.currentTime >= period) state.currentTime -= period;

        int index = FrameIndexAt(state.currentTime);
        if (index == state.currentFrameIdx) return;
        if (!smoothLoop && index < state.currentFrameIdx)
        {
            for (int i = 0; i < obstacleMovers.Count; i++) obstacleMovers[i].ResetTransition();
        }
        state.currentFrameIdx = index;
        state.forceApplied = false;
        LoadCurrentFrame();
    }

    /// <summary>The frame that <see cref="Animate"/>(deltaTime) would show next, the relaxed speed included; null without frames.</summary>
    public Frame? GetNextFrame(float deltaTime)
    {
        if (savedFrames.Count == 0) return null;
        float relaxedSpeed = (state.speed - 1f) * resistance + 1f;
        return savedFrames[FrameIndexAt(state.currentTime + relaxedSpeed * deltaTime)];
    }

    public void LoadCurrentFrame() => LoadFrame(state.currentFrameIdx);

    /// <summary>Applies the frame's local poses to the targets; an index outside the baked frames is logged and changes nothing.</summary>
    public void LoadFrame(int index)
    {
        if (savedFrames.Count == 0) return;
        if (index < 0 || index >= savedFrames.Count)
        {
            Log.Error($"Frame outside range: {index} of 0...{savedFrames.Count - 1}");
            return;
        }
        Frame frame = savedFrames[index];
        currentFrame = frame;
        for (int t = 0; t < animationTargets.Count; t++)
        {
            Transform target = animationTargets[t];
            TransformKeyframe key = frame.Get(target);
            target.SetLocalPositionAndRotation(key.position, key.rotation);
        }
    }

    /// <summary>Reloads the current frame.</summary>
    public void Reverse() => LoadCurrentFrame();

    /// <summary>A push along the animation's motion: the speed grows by forceMultiplier × force.</summary>
    public void AddImpulse(float force)
    {
        state.speed += forceMultiplier * force;
        state.forceApplied = true;
    }

    /// <summary>Keeps the live state and, when given, plays from a copy of the job's state.</summary>
    public void BeginPredictionMode(AnimationState? restoredState)
    {
        backupState.CopyFrom(state);
        if (restoredState is null) return;
        state.CopyFrom(restoredState);
        LoadCurrentFrame();
    }

    /// <summary>Stores the predicted state into stateToStore when given, then restores the live state.</summary>
    public void EndPredictionMode(AnimationState? stateToStore)
    {
        stateToStore?.CopyFrom(state);
        state.CopyFrom(backupState);
        LoadCurrentFrame();
    }

    // floor(time / step) brought into 0..n−1, counting back from the end below 0.
    private int FrameIndexAt(float time)
    {
        int n = savedFrames.Count;
        if (n == 0 || timeStep == 0f) return 0;
        float raw = MathF.Floor(time / timeStep);
        if (!float.IsFinite(raw)) return 0;
        long index = (long)raw % n;
        return (int)(index < 0 ? index + n : index);
    }
}
