using System.Numerics;

namespace Golf.Platform;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: parameters that code sets, layers whose
/// states play clips on the object and its children, transitions on conditions and exit times, state
/// behaviours that hear states start and end, and clip events that call methods on the object's
/// behaviours.
/// <para>
/// Each frame (after the game's updates of lower order) it steps by the frame time times
/// <see cref="speed"/>, unless <see cref="updateMode"/> is <see cref="AnimatorUpdateMode.Manual"/>;
/// <see cref="Update(float)"/> steps it by hand at any time. One step, per layer: a state asked for
/// by <see cref="Play(string, int, float)"/> starts; the playing state (and the one blending in)
/// advance, firing the events they pass; a finished blend ends (the source state exits); else the
/// first transition that holds starts (any-state transitions first, then the state's own, in order),
/// consuming the triggers it tests. Then the layers' clips are sampled, blended and written.
/// </para>
/// <para>
/// The animator prepares itself on first use (a step, a parameter, a query), so code may drive it
/// before it wakes. Disabled (or on an inactive object) it stops; unless
/// <see cref="keepStateOnDisable"/> it then forgets its state, without exit callbacks: parameters
/// return to their defaults and every layer to its default state at time 0, which enters at the
/// next step. Written values stay where they are.
/// </para>
/// </summary>
[UpdateOrder(DefaultUpdateOrder)]
public sealed class Animator : Behaviour
{
    /// <summary>Animators step after the behaviours of lower order, so values set in an update show in the same frame.</summary>
    public const int DefaultUpdateOrder = 1000;

    /// <summary>What it plays; a different controller set later is taken up (from its default states) at the next use.</summary>
    public AnimatorController? controller;

    /// <summary>Multiplies every state's speed.</summary>
    public float speed = 1f;

    public AnimatorUpdateMode updateMode;

    /// <summary>Whether disabling keeps the parameters and states (by default they are reset).</summary>
    public bool keepStateOnDisable;

    private AnimatorController? prepared;
    private ControllerModel? model;
    private AnimationBindings? bindings;
    private ParameterValue[] values = [];
    private Layer[] layers = [];
    private Channel[] touched = [];
    private int touchedCount;
    private int pass;
    private bool stepping;
    private bool resetPending;
    private int steppedByHandInFrame = -1;
    private HashSet<string>? reported;

    /// <summary>The hash by which states, parameters and transitions may be named instead of by string.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // FNV-1a over the UTF-16 code units: stable across runs and platforms.
        uint hash = 2166136261;
        foreach (char c in name)
        {
            hash = (hash ^ (byte)c) * 16777619;
            hash = (hash ^ (byte)(c >> 8)) * 16777619;
        }
        return (int)hash;
    }

    /// <summary>Whether a controller is set and can be played.</summary>
    public bool HasController => Prepare();

    public int LayerCount => Prepare() ? layers.Length : 0;

    public string GetLayerName(int layer) => Model.Layers[CheckLayer(layer)].Name;

    public float GetLayerWeight(int layer) => Prepare() ? layers[CheckLayer(layer)].Weight : 0f;

    /// <summary>Sets how strongly a layer above 0 overrides the ones below (0 to 1); layer 0 stays 1.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (!Prepare()) return;
        if (CheckLayer(layer) > 0) layers[layer].Weight = ScalarMath.Clamp01(weight);
    }

    public int ParameterCount => Prepare() ? values.Length : 0;

    /// <summary>The parameter at index, in the controller's order.</summary>
    public AnimatorParameterInfo GetParameter(int index)
    {
        ParameterModel p = Model.Parameters[index];
        return new AnimatorParameterInfo(p.Name, p.Hash, p.Type);
    }

    public void SetTrigger(string name) => Set(Find(name, AnimatorParameterType.Trigger), ParameterValue.Of(true));
    public void SetTrigger(int id) => Set(Find(id, AnimatorParameterType.Trigger), ParameterValue.Of(true));
    public void ResetTrigger(string name) => Set(Find(name, AnimatorParameterType.Trigger), ParameterValue.Of(false));
    public void ResetTrigger(int id) => Set(Find(id, AnimatorParameterType.Trigger), ParameterValue.Of(false));
    public void SetBool(string name, bool value) => Set(Find(name, AnimatorParameterType.Bool), ParameterValue.Of(value));
    public void SetBool(int id, bool value) => Set(Find(id, AnimatorParameterType.Bool), ParameterValue.Of(value));
    public void SetInteger(string name, int value) => Set(Find(name, AnimatorParameterType.Int), ParameterValue.Of(value));
    public void SetInteger(int id, int value) => Set(Find(id, AnimatorParameterType.Int), ParameterValue.Of(value));
    public void SetFloat(string name, float value) => Set(Find(name, AnimatorParameterType.Float), ParameterValue.Of(value));
    public void SetFloat(int id, float value) => Set(Find(id, AnimatorParameterType.Float), ParameterValue.Of(value));

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Get(Find(name, AnimatorParameterType.Bool)).Bool;
    public bool GetBool(int id) => Get(Find(id, AnimatorParameterType.Bool)).Bool;
    public int GetInteger(string name) => Get(Find(name, AnimatorParameterType.Int)).Int;
    public int GetInteger(int id) => Get(Find(id, AnimatorParameterType.Int)).Int;
    public float GetFloat(string name) => Get(Find(name, AnimatorParameterType.Float)).Float;
    public float GetFloat(int id) => Get(Find(id, AnimatorParameterType.Float)).Float;

    /// <summary>The state layer plays (during a blend, the one blending out).</summary>
    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        if (!Prepare()) return default;
        Layer l = layers[CheckLayer(layer)];
        return Info(layer, l.State, l.Time);
    }

    public bool IsInTransition(int layer) => Prepare() && layers[CheckLayer(layer)].Transition is not null;

    /// <summary>The transition layer blends through, or the empty one.</summary>
    public AnimatorTransitionInfo GetAnimatorTransitionInfo(int layer)
    {
        if (!Prepare()) return default;
        Layer l = layers[CheckLayer(layer)];
        if (l.Transition is not { } t) return default;
        return new AnimatorTransitionInfo(t.Name, t.NameHash, (float)Math.Min(1.0, l.Elapsed / t.Duration));
    }

    /// <summary>
    /// Plays the state named stateName (or "Layer.State") at the next step, from normalizedTime
    /// (lengths of its clip); negative infinity keeps the time of a state that already plays and
    /// starts another from 0. Layer -1 is the first layer that has the state. An unknown state is a
    /// logged warning.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName ?? throw new ArgumentNullException(nameof(stateName))), layer, normalizedTime, stateName);

    /// <summary>Plays the state with this short-name or full-path hash; see <see cref="Play(string, int, float)"/>.</summary>
    public void Play(int stateHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateHash, layer, normalizedTime, null);

    /// <summary>
    /// Steps the animator by deltaTime seconds (times <see cref="speed"/>) now, whatever its update
    /// mode or enabled state, and writes the result: 0 writes the current frame. The frame loop does
    /// not step it again in a frame in which it was stepped by hand.
    /// </summary>
    /// <exception cref="InvalidOperationException">Called from one of this animator's own callbacks.</exception>
    public void Update(float deltaTime)
    {
        steppedByHandInFrame = Time.FrameCount;
        Step(deltaTime);
    }

    private void Step(float deltaTime)
    {
        if (!Prepare()) return;
        if (stepping) throw new InvalidOperationException("An animator cannot be stepped from its own event or state callbacks");
        if (!float.IsFinite(deltaTime)) throw new ArgumentOutOfRangeException(nameof(deltaTime), "the time step must be finite");
        stepping = true;
        try
        {
            float step = deltaTime * speed;
            if (!float.IsFinite(step))
            {
                ReportOnce($"{Owner}: speed {speed} is not finite; the animator stands still");
                step = 0f;
            }
            for (int i = 0; i < layers.Length; i++) StepLayer(i, step);
            Write();
        }
        finally
        {
            stepping = false;
            if (resetPending)
            {
                resetPending = false;
                ResetState();
            }
        }
    }

    /// <summary>The first behaviour of type T on any state (in layer and state order), or null.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        if (!Prepare()) return null;
        foreach (Layer layer in layers)
            foreach (StateMachineBehaviour[] state in layer.Behaviours)
                foreach (StateMachineBehaviour behaviour in state)
                    if (behaviour is T match) return match;
        return null;
    }

    /// <summary>Every behaviour of type T, in layer and state order, into results (cleared first).</summary>
    public void GetBehaviours<T>(List<T> results) where T : StateMachineBehaviour
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!Prepare()) return;
        foreach (Layer layer in layers)
            foreach (StateMachineBehaviour[] state in layer.Behaviours)
                foreach (StateMachineBehaviour behaviour in state)
                    if (behaviour is T match) results.Add(match);
    }

    protected override void Update()
    {
        if (steppedByHandInFrame == Time.FrameCount) return;
        switch (updateMode)
        {
            case AnimatorUpdateMode.Normal: Step(Time.DeltaTime); break;
            case AnimatorUpdateMode.UnscaledTime: Step(Time.UnscaledDeltaTime); break;
        }
    }

    protected override void OnDisable()
    {
        if (keepStateOnDisable || model is null) return;
        if (stepping) resetPending = true;
        else ResetState();
    }

    private ControllerModel Model => Prepare() ? model! : throw new InvalidOperationException($"{Owner} has no playable controller");

    private string Owner => $"Animator on '{PathOf(Transform)}'";

    private int CheckLayer(int layer) =>
        (uint)layer < (uint)layers.Length ? layer : throw new ArgumentOutOfRangeException(nameof(layer), $"{Owner} has {layers.Length} layers");

    /// <summary>Binds the controller on first use and whenever <see cref="controller"/> changes; false when there is none to play.</summary>
    private bool Prepare()
    {
        // A controller swapped by one of the animator's own callbacks is taken up after the step.
        if (stepping || ReferenceEquals(prepared, controller)) return model is not null;
        prepared = controller;
        model = null;
        layers = [];
        values = [];
        if (controller is null) return false;
        ControllerModel compiled;
        try
        {
            compiled = controller.Model;
        }
        catch (InvalidOperationException e)
        {
            Log.Error($"{Owner}: controller '{controller.Name}' cannot be played: {e.Message}");
            return false;
        }

        bindings = new AnimationBindings(Transform, Owner);
        var clipOf = new Dictionary<AnimationClip, BoundClip>(ReferenceEqualityComparer.Instance);
        foreach (AnimationClip clip in compiled.Clips) clipOf[clip] = bindings.Bind(clip);
        layers = new Layer[compiled.Layers.Length];
        for (int i = 0; i < layers.Length; i++)
        {
            StateModel[] states = compiled.Layers[i].States;
            var layer = new Layer
            {
                Clips = new BoundClip?[states.Length],
                Behaviours = new StateMachineBehaviour[states.Length][],
                Snapshot = new Vector4[bindings.ChannelCount],
            };
            for (int s = 0; s < states.Length; s++)
            {
                layer.Clips[s] = states[s].Clip is { } clip ? clipOf[clip] : null;
                layer.Behaviours[s] = Array.ConvertAll(states[s].Behaviours, b => b.CreateInstance());
            }
            layers[i] = layer;
        }
        touched = new Channel[bindings.ChannelCount];
        values = new ParameterValue[compiled.Parameters.Length];
        model = compiled;
        ResetState();
        return true;
    }

    private void ResetState()
    {
        if (model is null) return;
        for (int i = 0; i < values.Length; i++) values[i] = ParameterValue.Default(model.Parameters[i]);
        for (int i = 0; i < layers.Length; i++)
        {
            Layer l = layers[i];
            l.State = model.Layers[i].DefaultState;
            l.Time = 0;
            l.Fresh = true;
            l.EnterPending = true;
            l.Next = -1;
            l.Transition = null;
            l.PendingPlay = -1;
            l.Weight = model.Layers[i].Weight;
        }
    }

    private void Play(int hash, int layer, float normalizedTime, string? name)
    {
        if (!Prepare()) return;
        if (float.IsNaN(normalizedTime) || float.IsPositiveInfinity(normalizedTime))
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), "the normalised time must be a number or negative infinity");
        for (int i = layer < 0 ? 0 : CheckLayer(layer); i < layers.Length; i++)
        {
            int state = model!.Layers[i].FindState(hash);
            if (state >= 0)
            {
                layers[i].PendingPlay = state;
                layers[i].PendingTime = normalizedTime;
                return;
            }
            if (layer >= 0) break;
        }
        ReportOnce($"{Owner}: no state {(name is null ? "with hash " + hash : "'" + name + "'")}{(layer >= 0 ? " in layer " + layer : "")}");
    }

    private void StepLayer(int index, float dt)
    {
        Layer l = layers[index];
        LayerModel lm = model!.Layers[index];
        l.Left = null;
        if (l.EnterPending)
        {
            l.EnterPending = false;
            Enter(index, l.State, l.Time);
        }
        if (l.PendingPlay >= 0) ApplyPlay(index);

        StateModel current = lm.States[l.State];
        double from = l.Time;
        bool fresh = l.Fresh;
        l.Time = Step(l.Time, dt, current);
        l.Fresh = false;
        if (l.Clips[l.State] is { } clip) clip.FireEvents(from, l.Time, fresh, clip.Loop, SceneObject);

        if (l.Transition is { } transition)
        {
            StateModel next = lm.States[l.Next];
            double nextFrom = l.NextTime;
            bool nextFresh = l.NextFresh;
            l.NextTime = Step(l.NextTime, dt, next);
            l.NextFresh = false;
            if (l.Clips[l.Next] is { } nextClip) nextClip.FireEvents(nextFrom, l.NextTime, nextFresh, nextClip.Loop, SceneObject);
            l.Elapsed += Math.Abs(dt);
            if (ReferenceEquals(l.Transition, transition) && l.Elapsed >= transition.Duration) CompleteTransition(index);
            return;
        }

        double duration = current.Duration;
        double fromNormalized = from / duration, toNormalized = l.Time / duration;
        foreach (TransitionModel t in lm.AnyState)
        {
            if (t.Destination == l.State && !t.CanTransitionToSelf) continue;
            if (Holds(t, current, fromNormalized, toNormalized, fresh))
            {
                Begin(index, t);
                return;
            }
        }
        foreach (TransitionModel t in current.Transitions)
        {
            if (Holds(t, current, fromNormalized, toNormalized, fresh))
            {
                Begin(index, t);
                return;
            }
        }
    }

    // Where a state stands after a step: played on from time, or at the pose its time parameter names.
    private double Step(double time, float dt, StateModel state)
    {
        if (state.TimeParameter < 0) return time + Advance(dt, state);
        return Math.Clamp(values[state.TimeParameter].Float, 0f, 1f) * state.Duration;
    }

    // Seconds a state plays in a step; a speed that overflows leaves it where it is, with one warning.
    private double Advance(float dt, StateModel state)
    {
        double advance = (double)dt * StateSpeed(state);
        if (double.IsFinite(advance)) return advance;
        ReportOnce($"{Owner}: state '{state.Name}' has a speed that is not finite; it stands still");
        return 0;
    }

    private float StateSpeed(StateModel state) =>
        state.SpeedParameter < 0 ? state.Speed : state.Speed * values[state.SpeedParameter].Float;

    private bool Holds(TransitionModel t, StateModel source, double from, double to, bool fresh)
    {
        if (t.HasExitTime && !PassedExitTime(t.ExitTime, source.Loop, from, to, fresh)) return false;
        foreach (ConditionModel c in t.Conditions)
        {
            ParameterValue v = values[c.Parameter];
            bool isInt = model!.Parameters[c.Parameter].Type == AnimatorParameterType.Int;
            bool holds = c.Mode switch
            {
                AnimatorConditionMode.If => v.Bool,
                AnimatorConditionMode.IfNot => !v.Bool,
                AnimatorConditionMode.Greater => (isInt ? v.Int : v.Float) > c.Threshold,
                AnimatorConditionMode.Less => (isInt ? v.Int : v.Float) < c.Threshold,
                AnimatorConditionMode.Equals => v.Int == (int)c.Threshold,
                _ => v.Int != (int)c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    /// <summary>
    /// A state that does not loop has passed its exit time once its normalised time reaches it; a
    /// looping one passes exitTime + k (k = 0, 1, ...) once per loop, only in the step that crosses it.
    /// </summary>
    private static bool PassedExitTime(double exitTime, bool loop, double from, double to, bool fresh)
    {
        if (!loop) return to >= exitTime;
        double first, last;
        if (to >= from)
        {
            last = Math.Floor(to - exitTime);
            first = fresh ? Math.Ceiling(from - exitTime) : Math.Floor(from - exitTime) + 1;
        }
        else
        {
            first = Math.Ceiling(to - exitTime);
            last = fresh ? Math.Floor(from - exitTime) : Math.Ceiling(from - exitTime) - 1;
        }
        return last >= Math.Max(first, 0);
    }

    private void Begin(int index, TransitionModel t)
    {
        Layer l = layers[index];
        foreach (ConditionModel c in t.Conditions)
            if (model!.Parameters[c.Parameter].Type == AnimatorParameterType.Trigger) values[c.Parameter] = ParameterValue.Of(false);
        StateModel destination = model!.Layers[index].States[t.Destination];
        double start = t.Offset * destination.Duration;
        if (t.Duration <= 0f)
        {
            int left = l.State;
            AnimatorStateInfo info = Info(index, left, l.Time);
            Leave(l, left);
            l.State = t.Destination;
            l.Time = start;
            l.Fresh = true;
            Exit(index, left, info);
            Enter(index, t.Destination, start);
            return;
        }
        l.Next = t.Destination;
        l.NextTime = start;
        l.NextFresh = true;
        l.Elapsed = 0;
        l.Transition = t;
        for (int i = 0; i < l.Snapshot.Length; i++) l.Snapshot[i] = bindings![i].Read();
        Enter(index, t.Destination, start);
    }

    private void CompleteTransition(int index)
    {
        Layer l = layers[index];
        int left = l.State;
        AnimatorStateInfo info = Info(index, left, l.Time);
        Leave(l, left);
        l.State = l.Next;
        l.Time = l.NextTime;
        l.Fresh = l.NextFresh;
        l.Next = -1;
        l.Transition = null;
        Exit(index, left, info);
    }

    // The state left in this step still shows its last frame for the values its successor does not animate.
    private static void Leave(Layer l, int state)
    {
        l.Left = l.Clips[state];
        l.LeftTime = l.Time;
    }

    private void ApplyPlay(int index)
    {
        Layer l = layers[index];
        int target = l.PendingPlay;
        float normalized = l.PendingTime;
        l.PendingPlay = -1;
        if (l.Transition is not null)
        {
            // The state that was blending in never took over: it ends with the blend.
            int next = l.Next;
            AnimatorStateInfo nextInfo = Info(index, next, l.NextTime);
            l.Next = -1;
            l.Transition = null;
            Exit(index, next, nextInfo);
        }
        int left = l.State;
        bool same = target == left;
        bool keepTime = float.IsNegativeInfinity(normalized);
        AnimatorStateInfo info = Info(index, left, l.Time);
        l.State = target;
        if (!(keepTime && same))
        {
            l.Time = keepTime ? 0 : normalized * model!.Layers[index].States[target].Duration;
            l.Fresh = true;
        }
        if (!same)
        {
            Exit(index, left, info);
            Enter(index, target, l.Time);
        }
    }

    private AnimatorStateInfo Info(int layer, int state, double time)
    {
        StateModel s = model!.Layers[layer].States[state];
        return new AnimatorStateInfo(s.FullHash, s.ShortHash, (float)(time / s.Duration), s.Length, StateSpeed(s), s.Loop);
    }

    private void Enter(int layer, int state, double time)
    {
        AnimatorStateInfo info = Info(layer, state, time);
        foreach (StateMachineBehaviour behaviour in layers[layer].Behaviours[state])
        {
            try
            {
                behaviour.OnStateEnter(this, info, layer);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, this);
            }
        }
    }

    private void Exit(int layer, int state, AnimatorStateInfo info)
    {
        foreach (StateMachineBehaviour behaviour in layers[layer].Behaviours[state])
        {
            try
            {
                behaviour.OnStateExit(this, info, layer);
            }
            catch (Exception e)
            {
                Engine.ReportException(e, this);
            }
        }
    }

    /// <summary>Samples every layer's clips, blends them and writes the values they animate.</summary>
    private void Write()
    {
        int output = ++pass;
        touchedCount = 0;
        for (int index = 0; index < layers.Length; index++)
        {
            Layer l = layers[index];
            if (l.Weight <= 0f) continue;
            int layerPass = ++pass;
            BoundClip? source = l.Clips[l.State];
            BoundClip? destination = l.Transition is not null ? l.Clips[l.Next] : null;
            float blend = l.Transition is { } t ? (float)Math.Min(1.0, l.Elapsed / t.Duration) : 0f;
            source?.Sample(source.SampleTime(l.Time, source.Loop), layerPass, destination: false);
            destination?.Sample(destination.SampleTime(l.NextTime, destination.Loop), layerPass, destination: true);
            if (source is not null) Mix(source, l, layerPass, blend, output);
            if (destination is not null) Mix(destination, l, layerPass, blend, output);
            if (l.Left is { } left && !ReferenceEquals(left, source))
            {
                // Sampled last, into slots the mixes above no longer read; it only adds what they did not write.
                left.Sample(left.SampleTime(l.LeftTime, left.Loop), layerPass, destination: false);
                Mix(left, l, layerPass, 0f, output);
            }
        }
        for (int i = 0; i < touchedCount; i++)
        {
            Channel channel = touched[i];
            touched[i] = null!;
            channel.Write(channel.Output, channel.OutputMask);
        }
    }

    private void Mix(BoundClip clip, Layer l, int layerPass, float blend, int output)
    {
        foreach (BoundTrack track in clip.Tracks)
        {
            Channel c = track.Channel;
            if (c.LayerPass == layerPass) continue;
            c.LayerPass = layerPass;
            int sourceMask = c.SourcePass == layerPass ? c.SourceMask : 0;
            int destinationMask = c.DestinationPass == layerPass ? c.DestinationMask : 0;
            int mask = sourceMask | destinationMask;
            // A side that does not animate a part holds it where the blend found it.
            Vector4 a = sourceMask == mask ? c.Source : Channel.Merge(l.Snapshot[c.Index], c.Source, sourceMask);
            Vector4 value = a;
            if (destinationMask != 0) value = c.Blend(a, Channel.Merge(a, c.Destination, destinationMask), blend);

            if (c.OutputPass != output)
            {
                c.OutputPass = output;
                c.OutputMask = 0;
                touched[touchedCount++] = c;
                if (l.Weight < 1f) c.Output = c.Read();
            }
            Vector4 over = l.Weight < 1f ? c.Blend(c.Output, value, l.Weight) : value;
            c.Output = Channel.Merge(c.Output, over, mask);
            c.OutputMask |= mask;
        }
    }

    private int Find(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Prepare()) return -1;
        return Check(model!.FindParameter(name), type, name);
    }

    private int Find(int hash, AnimatorParameterType type) => Prepare() ? Check(model!.FindParameter(hash), type, null, hash) : -1;

    private int Check(int index, AnimatorParameterType type, string? name, int hash = 0)
    {
        if (index < 0)
        {
            ReportOnce($"{Owner}: no parameter {(name is null ? "with hash " + hash : "'" + name + "'")}");
            return -1;
        }
        AnimatorParameterType actual = model!.Parameters[index].Type;
        bool fits = actual == type || (type == AnimatorParameterType.Bool && actual == AnimatorParameterType.Trigger);
        if (fits) return index;
        ReportOnce($"{Owner}: parameter '{model.Parameters[index].Name}' is a {actual}, not a {type}");
        return -1;
    }

    private void Set(int index, ParameterValue value)
    {
        if (index < 0) return;
        if (model!.Parameters[index].Type == AnimatorParameterType.Float && !float.IsFinite(value.Float))
            throw new ArgumentOutOfRangeException(nameof(value), "a float parameter must be a finite number");
        values[index] = value;
    }

    private ParameterValue Get(int index) => index < 0 ? default : values[index];

    // Misuse by name repeats every frame in a typical caller; one warning per message is enough.
    private void ReportOnce(string message)
    {
        if ((reported ??= new HashSet<string>(StringComparer.Ordinal)).Add(message)) Log.Warning(message);
    }

    internal static string PathOf(Transform transform)
    {
        string path = transform.SceneObject.Name;
        for (Transform? p = transform.Parent; p is not null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }

    private sealed class Layer
    {
        public BoundClip?[] Clips = [];
        public StateMachineBehaviour[][] Behaviours = [];
        /// <summary>Each channel's value when the current blend began, for the side that does not animate it.</summary>
        public Vector4[] Snapshot = [];
        public float Weight;
        public int State;
        /// <summary>Seconds the state has played (times its speed); unbounded, so loops count.</summary>
        public double Time;
        /// <summary>The state just began: events at its start time fire at the next step.</summary>
        public bool Fresh;
        public bool EnterPending;
        public TransitionModel? Transition;
        public int Next = -1;
        public double NextTime;
        public bool NextFresh;
        public double Elapsed;
        public int PendingPlay = -1;
        public float PendingTime;
        /// <summary>The clip of a state left during this step, and its time then.</summary>
        public BoundClip? Left;
        public double LeftTime;
    }

    private readonly struct ParameterValue
    {
        public readonly float Float;
        public readonly int Int;
        public readonly bool Bool;

        private ParameterValue(float f, int i, bool b)
        {
            Float = f;
            Int = i;
            Bool = b;
        }

        public static ParameterValue Of(bool value) => new(0f, 0, value);
        public static ParameterValue Of(int value) => new(0f, value, false);
        public static ParameterValue Of(float value) => new(value, 0, false);

        public static ParameterValue Default(ParameterModel p) => p.Type switch
        {
            AnimatorParameterType.Float => Of(p.DefaultFloat),
            AnimatorParameterType.Int => Of(p.DefaultInt),
            AnimatorParameterType.Bool => Of(p.DefaultBool),
            _ => Of(false),
        };
    }
}
