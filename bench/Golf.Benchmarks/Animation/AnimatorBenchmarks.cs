/*
 * Times host.Step() over a scene of swinging arms, each moved by its own Animator while all of
 * them share one AnimatorController. Setup builds the scene and runs Frame 120 times, so warm-up
 * and measurement take the same path and share the frame counter. Kind decides whether Frame also
 * flips the Fast bool that drives the transitions between the controller's two states.
 */
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame of 200 animators, each playing a looping clip with two tracks (a child's position and
/// a component's float) from the frame loop. "switching" also flips a bool every 30 frames on each
/// animator, so blended transitions begin and end all the time. A frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private const int N = 200;
    private HeadlessHost host = null!;
    private readonly Animator[] animators = new Animator[N];
    private int frame;

    [Params("playing", "switching")]
    public string Kind { get; set; } = "playing";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        AnimatorController controller = Controller();
        for (int i = 0; i < N; i++)
        {
            var root = new SceneObject($"Swing {i}");
            var arm = new SceneObject("Arm", root.Transform);
            arm.AddComponent<SwingWeight>();
            Animator animator = root.AddComponent<Animator>();
            animator.controller = controller;
            animators[i] = animator;
        }
        // With "switching", these 120 frames flip the bool at 30, 60, 90 and 120, so transitions
        // in both directions have begun before anything is measured.
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        // The short-circuit leaves frame at 0 in the "playing" case, so the bool is never set
        // there.
        if (Kind == "switching" && ++frame % 30 == 0)
        {
            // Odd multiples of 30 turn it on and even ones off: frame 30 gives 1 % 2 = 1, true;
            // frame 60 gives 2 % 2 = 0, false.
            bool on = frame / 30 % 2 == 1;
            foreach (Animator animator in animators) animator.SetBool("Fast", on);
        }
        host.Step();
        return Time.FrameCount;
    }

    private static AnimatorController Controller()
    {
        // The x curve starts and ends at 0, so the position meets itself when the clip loops,
        // while the linear float ends at 1 and starts again from 0.
        AnimationClip Swing(float amplitude) => new()
        {
            length = 2f,
            loop = true,
            tracks =
            {
                new AnimationTrack
                {
                    // Must match the name of the child object made in Setup.
                    path = "Arm", property = AnimatedProperty.LocalPosition,
                    x = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, amplitude), new Keyframe(2f, 0f)),
                },
                new AnimationTrack
                {
                    path = "Arm", property = AnimatedProperty.Float, component = nameof(SwingWeight), field = nameof(SwingWeight.amount),
                    curve = AnimationCurve.Linear(0f, 0f, 2f, 1f),
                },
            },
        };

        // "Fast" names both the bool parameter and a state: a transition's destination refers to
        // the state, a condition's parameter to the bool.
        var controller = new AnimatorController
        {
            parameters = { new AnimatorParameter { name = "Fast", type = AnimatorParameterType.Bool } },
        };
        var layer = new AnimatorLayer();
        layer.states.Add(new AnimatorState
        {
            name = "Slow", clip = Swing(1f),
            transitions = { new AnimatorTransition { destination = "Fast", duration = 0.1f, conditions = { new AnimatorCondition { parameter = "Fast" } } } },
        });
        layer.states.Add(new AnimatorState
        {
            name = "Fast", clip = Swing(3f), speed = 2f,
            transitions = { new AnimatorTransition { destination = "Slow", duration = 0.1f, conditions = { new AnimatorCondition { parameter = "Fast", mode = AnimatorConditionMode.IfNot } } } },
        });
        controller.layers.Add(layer);
        return controller;
    }

    public sealed class SwingWeight : Component
    {
        public float amount;
    }
}
