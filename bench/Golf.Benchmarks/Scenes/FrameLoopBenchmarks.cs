/*
 * Measures one step of a headless host over 1,000 scene objects that each carry either an update
 * callback or a waiting routine. Kind selects the load; Setup builds the scene for it under one
 * root and runs ten frames, so that first-frame work falls outside the measurement. Frame then
 * steps the same host again and again until Cleanup disposes it.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using Golf.Platform;

namespace Golf.Benchmarks;

/// <summary>
/// One frame of the scene runtime in steady state: 1,000 behaviours with an update callback, and
/// 1,000 routines waiting (for a frame, for scaled seconds, for a condition). A frame should
/// allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    private const int N = 1000;
    private HeadlessHost host = null!;

    [Params("updates", "routines")]
    public string Kind { get; set; } = "updates";

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var root = new SceneObject("root");
        for (int i = 0; i < N; i++)
        {
            var obj = new SceneObject($"object {i}", root.Transform);
            if (Kind == "updates")
            {
                obj.AddComponent<Spinner>();
            }
            else
            {
                // This local hides the HeadlessHost field of the same name inside this block.
                var host = obj.AddComponent<RoutineHost>();
                // The remainder splits the routines almost evenly: 334 wait for a frame, 333 for
                // seconds and 333 for a condition.
                host.StartRoutine((i % 3) switch
                {
                    0 => RoutineHost.EveryFrame(),
                    1 => RoutineHost.LongWait(),
                    _ => RoutineHost.Condition(host),
                });
            }
        }
        for (int i = 0; i < 10; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int Frame()
    {
        host.Step();
        return Time.FrameCount;
    }

    private sealed class Spinner : Behaviour
    {
        private float angle;

        protected override void Update() => angle += 90f * Time.DeltaTime;
    }

    private sealed class RoutineHost : Behaviour
    {
        /// <summary>
        /// One instance is shared by the routines and yielded repeatedly, so the loop creates no
        /// new wait object.
        /// </summary>
        private static readonly WaitForSeconds Hour = new(3600f);
        private WaitUntil? never;

        public static IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        public static IEnumerator LongWait()
        {
            while (true) yield return Hour;
        }

        public static IEnumerator Condition(RoutineHost host)
        {
            // A frame count is not negative, so the condition stays false and the routine keeps
            // waiting. The object is built once per routine and kept in the field for reuse.
            host.never = new WaitUntil(() => Time.FrameCount < 0);
            while (true) yield return host.never;
        }
    }
}
