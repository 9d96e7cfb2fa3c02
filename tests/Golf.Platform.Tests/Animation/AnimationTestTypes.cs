using System.Numerics;
using Golf.Platform;

namespace Golf.Platform.Tests;

/// <summary>A component with fields for clips to animate.</summary>
public sealed class AnimGauge : Component
{
    public float level;
    public bool lit;
    public int notAFloat;
}

/// <summary>Receives clip events by name and records them.</summary>
public sealed class AnimEventLog : Behaviour
{
    public readonly List<string> received = [];

    public void Quarter() => received.Add(nameof(Quarter));
    public void Half() => received.Add(nameof(Half));
    public void ThreeQuarters() => received.Add(nameof(ThreeQuarters));
    private void Begin() => received.Add(nameof(Begin));
}

/// <summary>A state behaviour reporting its state's exits and entries with the state's short-name hash.</summary>
public sealed class AnimStateProbe : StateMachineBehaviour
{
    public string behaviourName = string.Empty;
    public event Action<int>? Exited;
    public event Action<int>? Entered;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Entered?.Invoke(stateInfo.ShortNameHash);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => Exited?.Invoke(stateInfo.ShortNameHash);
}

/// <summary>Builders of the clips, controllers and objects the animation tests share.</summary>
internal static class AnimFixtures
{
    /// <summary>Moves "Arm" along x from 0 to 2 and its gauge from 0 to 1 over one second, lights it from 0.5 s, with events at quarters.</summary>
    public static AnimationClip ArmClip(bool loop = false) => new()
    {
        Name = "Arm",
        length = 1f,
        loop = loop,
        tracks =
        {
            new AnimationTrack { path = "Arm", property = AnimatedProperty.LocalPosition, x = AnimationCurve.Linear(0f, 0f, 1f, 2f) },
            new AnimationTrack { path = "Arm", property = AnimatedProperty.Float, component = nameof(AnimGauge), field = "level", curve = AnimationCurve.Linear(0f, 0f, 1f, 1f) },
            new AnimationTrack { path = "Arm", property = AnimatedProperty.Bool, component = nameof(AnimGauge), field = "lit", curve = Step(0.5f) },
        },
        events =
        {
            new AnimationEvent { time = 0.75f, function = nameof(AnimEventLog.ThreeQuarters) },
            new AnimationEvent { time = 0.25f, function = nameof(AnimEventLog.Quarter) },
            new AnimationEvent { time = 0.5f, function = nameof(AnimEventLog.Half) },
        },
    };

    /// <summary>0 before at, 1 from at on.</summary>
    public static AnimationCurve Step(float at) =>
        new(new Keyframe(0f, 0f, 0f, float.PositiveInfinity), new Keyframe(at, 1f, float.PositiveInfinity, 0f));

    /// <summary>A clip holding a constant local position x (and optionally a yaw) for length seconds.</summary>
    public static AnimationClip Pose(string name, float x, float yaw = 0f, float length = 1f, bool loop = false) => new()
    {
        Name = name,
        length = length,
        loop = loop,
        tracks =
        {
            new AnimationTrack { path = "Arm", property = AnimatedProperty.LocalPosition, x = AnimationCurve.Constant(0f, length, x) },
            new AnimationTrack { path = "Arm", property = AnimatedProperty.LocalRotation, y = AnimationCurve.Constant(0f, length, yaw) },
        },
    };

    /// <summary>A root with an event log, and a child "Arm" with a gauge, placed at (0, 3, 4).</summary>
    public static (SceneObject Root, Transform Arm, AnimGauge Gauge, AnimEventLog Log) Rig()
    {
        var root = new SceneObject("Rig");
        var log = root.AddComponent<AnimEventLog>();
        var arm = new SceneObject("Arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 3f, 4f);
        return (root, arm.Transform, arm.AddComponent<AnimGauge>(), log);
    }

    public static AnimatorState State(string name, AnimationClip? clip, params AnimatorTransition[] transitions)
    {
        var state = new AnimatorState { name = name, clip = clip };
        state.transitions.AddRange(transitions);
        return state;
    }

    public static AnimatorController Controller(AnimatorParameter[] parameters, params AnimatorState[] states)
    {
        var controller = new AnimatorController();
        controller.parameters.AddRange(parameters);
        var layer = new AnimatorLayer();
        layer.states.AddRange(states);
        controller.layers.Add(layer);
        return controller;
    }

    public static AnimatorParameter Parameter(string name, AnimatorParameterType type) => new() { name = name, type = type };

    public static AnimatorTransition To(string destination, params AnimatorCondition[] conditions)
    {
        var transition = new AnimatorTransition { destination = destination };
        transition.conditions.AddRange(conditions);
        return transition;
    }

    public static AnimatorCondition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0f) =>
        new() { parameter = parameter, mode = mode, threshold = threshold };

    public static Animator ManualAnimator(SceneObject root, AnimatorController controller)
    {
        var animator = root.AddComponent<Animator>();
        animator.updateMode = AnimatorUpdateMode.Manual;
        animator.controller = controller;
        return animator;
    }

    /// <summary>Collects log entries of the given type while alive.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly LogCallback collect;
        public readonly List<string> Messages = [];

        public LogCapture(LogType type)
        {
            collect = (message, _, t) =>
            {
                if (t == type) lock (Messages) Messages.Add(message);
            };
            Log.MessageReceived += collect;
        }

        public void Dispose() => Log.MessageReceived -= collect;
    }
}
