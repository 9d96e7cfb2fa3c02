/*
 * Turns a controller's authored lists into arrays that refer to one another by index, and rejects
 * bad data on the way. Compile reads the parameters first, then each layer's states, and only then
 * that layer's transitions, because states point at parameters and transitions point at both. The
 * first problem found throws through Fail, so no half-checked model is ever returned.
 * AnimatorController keeps the compiled result, so later edits to its lists do not reach the
 * model.
 */
namespace Golf.Platform;

/// <summary>
/// The checked, indexed form of an <see cref="AnimatorController"/>: names resolved to indexes and
/// hashes once, so playing looks nothing up by name.
/// </summary>
internal sealed class ControllerModel
{
    /// <summary>
    /// In the order of the controller's own list; the parameter numbers held by states and
    /// conditions are indexes into this array.
    /// </summary>
    public readonly ParameterModel[] Parameters;
    public readonly LayerModel[] Layers;
    /// <summary>
    /// The clips of all layers' states, listed once each in the order they are first met.
    /// </summary>
    public readonly AnimationClip[] Clips;
    private readonly Dictionary<string, int> parameterByName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, int> parameterByHash = new();

    private ControllerModel(ParameterModel[] parameters, LayerModel[] layers, AnimationClip[] clips)
    {
        Parameters = parameters;
        Layers = layers;
        Clips = clips;
        // Compile has already refused repeated names and hashes, so no entry here overwrites
        // another and both lookups lead to the same index.
        for (int i = 0; i < parameters.Length; i++)
        {
            parameterByName[parameters[i].Name] = i;
            parameterByHash[parameters[i].Hash] = i;
        }
    }

    /// <summary>
    /// Gives -1 for an unknown name. The comparison is ordinal, so "Speed" and "speed" are
    /// different parameters.
    /// </summary>
    public int FindParameter(string name) => parameterByName.TryGetValue(name, out int index) ? index : -1;

    public int FindParameter(int hash) => parameterByHash.TryGetValue(hash, out int index) ? index : -1;

    /// <summary>
    /// Builds the model in one go or throws an InvalidOperationException whose message names the
    /// layer, state or transition at fault; AnimatorController.OnLoaded puts that message into its
    /// ContentLoadException.
    /// </summary>
    public static ControllerModel Compile(AnimatorController controller)
    {
        if (controller.parameters is null || controller.layers is null) throw Fail("parameters and layers are lists (empty when there are none)");
        var parameters = new ParameterModel[controller.parameters.Count];
        // Maps each name to its index while the parameters are read; the states and conditions
        // further down resolve their parameter names through it.
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        var hashes = new HashSet<int>();
        for (int i = 0; i < parameters.Length; i++)
        {
            AnimatorParameter p = controller.parameters[i] ?? throw Fail($"parameters[{i}] is missing");
            if (string.IsNullOrEmpty(p.name)) throw Fail($"parameters[{i}] has no name");
            if (!Enum.IsDefined(p.type)) throw Fail($"parameter '{p.name}' has an unknown type");
            if (!names.TryAdd(p.name, i)) throw Fail($"two parameters are named '{p.name}'");
            int hash = Animator.StringToHash(p.name);
            // Two different names can share a hash. They are refused, since a lookup by hash could
            // reach only one of them.
            if (!hashes.Add(hash)) throw Fail($"parameter '{p.name}' has the same hash as another parameter");
            // The float default is checked only for float parameters; for other types it is
            // carried along unchecked.
            if (p.type == AnimatorParameterType.Float && !float.IsFinite(p.defaultFloat))
                throw Fail($"parameter '{p.name}' has a default that is not a finite number");
            parameters[i] = new ParameterModel(p.name, hash, p.type, p.defaultFloat, p.defaultInt, p.defaultBool);
        }

        var clips = new List<AnimationClip>();
        var layers = new LayerModel[controller.layers.Count];
        var layerNames = new HashSet<string>(StringComparer.Ordinal);
        for (int l = 0; l < layers.Length; l++)
        {
            AnimatorLayer layer = controller.layers[l] ?? throw Fail($"layers[{l}] is missing");
            string where = $"layer '{layer.name}'";
            if (layer.states is null || layer.anyStateTransitions is null) throw Fail($"{where}: states and anyStateTransitions are lists");
            // Layer names must differ because they form the first half of a state's full path,
            // "Layer.State".
            if (!layerNames.Add(layer.name)) throw Fail($"two layers are named '{layer.name}'");
            // A layer without states would leave the default index 0 pointing outside the array.
            if (layer.states.Count == 0) throw Fail($"{where} has no state");
            if (!float.IsFinite(layer.weight)) throw Fail($"{where}: weight must be a finite number");

            var states = new StateModel[layer.states.Count];
            var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
            for (int s = 0; s < states.Length; s++)
            {
                AnimatorState state = layer.states[s] ?? throw Fail($"{where}: states[{s}] is missing");
                if (string.IsNullOrEmpty(state.name)) throw Fail($"{where}: states[{s}] has no name");
                if (!stateIndex.TryAdd(state.name, s)) throw Fail($"{where}: two states are named '{state.name}'");
                if (state.transitions is null || state.behaviours is null) throw Fail($"{where}, state '{state.name}': transitions and behaviours are lists");
                if (!float.IsFinite(state.speed)) throw Fail($"{where}, state '{state.name}': speed must be a finite number");
                if (state.clip is { } clip)
                {
                    if (clip.FindProblem() is { } problem) throw Fail($"{where}, state '{state.name}': clip '{clip.Name}': {problem}");
                    if (!clips.Contains(clip)) clips.Add(clip);
                }
                // -1 stands for no parameter. A failed TryGetValue sets the variable to 0, a valid
                // index, but the throw that follows keeps that 0 from reaching the state.
                int speedParameter = -1;
                if (!string.IsNullOrEmpty(state.speedParameter))
                {
                    if (!names.TryGetValue(state.speedParameter, out speedParameter) ||
                        parameters[speedParameter].Type != AnimatorParameterType.Float)
                        throw Fail($"{where}, state '{state.name}': speed parameter '{state.speedParameter}' is not a float parameter");
                }
                int timeParameter = -1;
                if (!string.IsNullOrEmpty(state.timeParameter))
                {
                    if (!names.TryGetValue(state.timeParameter, out timeParameter) ||
                        parameters[timeParameter].Type != AnimatorParameterType.Float)
                        throw Fail($"{where}, state '{state.name}': time parameter '{state.timeParameter}' is not a float parameter");
                }
                for (int b = 0; b < state.behaviours.Count; b++)
                    if (state.behaviours[b] is null) throw Fail($"{where}, state '{state.name}': behaviours[{b}] is missing");
                // The short hash covers "Idle" and the full hash "Base Layer.Idle", for example.
                // ToArray copies the list but not the behaviours in it, so the model holds the
                // controller's own instances. Transitions stay empty until the later pass.
                states[s] = new StateModel(state.name, Animator.StringToHash(state.name),
                    Animator.StringToHash(layer.name + "." + state.name), state.clip, state.speed, speedParameter,
                    timeParameter, state.behaviours.ToArray());
            }

            // Compares each pair of states once, so 4 states take 6 comparisons.
            // LayerModel.FindState returns the first match, so a state sharing its hash with an
            // earlier one could not be found by it.
            for (int a = 0; a < states.Length; a++)
                for (int b = a + 1; b < states.Length; b++)
                    if (states[a].ShortHash == states[b].ShortHash || states[a].FullHash == states[b].FullHash)
                        throw Fail($"{where}: states '{states[a].Name}' and '{states[b].Name}' have the same hash; rename one");

            // An empty default name skips the lookup and keeps 0, the first state; a name that is
            // given must exist.
            int defaultState = 0;
            if (!string.IsNullOrEmpty(layer.defaultState) && !stateIndex.TryGetValue(layer.defaultState, out defaultState))
                throw Fail($"{where}: default state '{layer.defaultState}' does not exist");

            // Runs after all states of the layer are indexed, so a transition may lead to a state
            // listed later: with Idle at 0 and Swing at 1, Idle's transition to Swing gets
            // destination 1.
            for (int s = 0; s < states.Length; s++)
                states[s].Transitions = CompileTransitions(layer.states[s].transitions, states[s].Name,
                    $"{where}, state '{states[s].Name}'", stateIndex, states, names, parameters);
            // The null source marks these transitions as coming from any state and puts "AnyState"
            // into their default names.
            TransitionModel[] any = CompileTransitions(layer.anyStateTransitions, null, $"{where}, any state",
                stateIndex, states, names, parameters);
            // Layer 0 gets weight 1 whatever was authored, though its authored weight must still
            // be finite to pass the check above.
            layers[l] = new LayerModel(layer.name, defaultState, l == 0 ? 1f : ScalarMath.Clamp01(layer.weight), states, any);
        }
        return new ControllerModel(parameters, layers, clips.ToArray());
    }

    /// <summary>
    /// Resolves one list of transitions, in its order, against the states of a single layer; a
    /// destination in another layer is therefore reported as missing.
    /// </summary>
    private static TransitionModel[] CompileTransitions(List<AnimatorTransition> transitions, string? source, string where,
        Dictionary<string, int> stateIndex, StateModel[] states, Dictionary<string, int> names, ParameterModel[] parameters)
    {
        var result = new TransitionModel[transitions.Count];
        for (int t = 0; t < result.Length; t++)
        {
            AnimatorTransition transition = transitions[t] ?? throw Fail($"{where}: transitions[{t}] is missing");
            string at = $"{where}, transition {t}";
            if (transition.conditions is null) throw Fail($"{at}: conditions is a list");
            // A null destination is looked up as an empty string. No state has an empty name, so
            // it ends in this message and not in an exception from the dictionary.
            if (!stateIndex.TryGetValue(transition.destination ?? string.Empty, out int destination))
                throw Fail($"{at}: destination state '{transition.destination}' does not exist");
            // Values above 1 are accepted, and the check applies even when hasExitTime is off.
            if (!float.IsFinite(transition.exitTime) || transition.exitTime < 0f) throw Fail($"{at}: exit time must be a finite number from 0");
            if (!float.IsFinite(transition.duration) || transition.duration < 0f) throw Fail($"{at}: duration must be a finite number of seconds from 0");
            // Unlike exit time and duration, the offset may be negative.
            if (!float.IsFinite(transition.offset)) throw Fail($"{at}: offset must be a finite number");

            var conditions = new ConditionModel[transition.conditions.Count];
            for (int c = 0; c < conditions.Length; c++)
            {
                AnimatorCondition condition = transition.conditions[c] ?? throw Fail($"{at}: conditions[{c}] is missing");
                if (!names.TryGetValue(condition.parameter ?? string.Empty, out int parameter))
                    throw Fail($"{at}: condition on unknown parameter '{condition.parameter}'");
                AnimatorParameterType type = parameters[parameter].Type;
                // Pairs each mode with the types it can test: a trigger takes only If, and a float
                // takes Greater or Less but not Equals. A mode value outside the enum falls to the
                // last arm and is refused.
                bool fits = condition.mode switch
                {
                    AnimatorConditionMode.If => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
                    AnimatorConditionMode.IfNot => type == AnimatorParameterType.Bool,
                    AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Float or AnimatorParameterType.Int,
                    AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type == AnimatorParameterType.Int,
                    _ => false,
                };
                if (!fits) throw Fail($"{at}: condition {condition.mode} does not apply to the {type} parameter '{condition.parameter}'");
                if (!float.IsFinite(condition.threshold)) throw Fail($"{at}: threshold must be a finite number");
                conditions[c] = new ConditionModel(parameter, condition.mode, condition.threshold);
            }

            string destinationName = states[destination].Name;
            // An unnamed transition from Idle to Swing becomes "Idle -> Swing". Names need not be
            // unique, so two such transitions share both name and hash.
            string name = !string.IsNullOrEmpty(transition.name) ? transition.name
                : $"{source ?? "AnyState"} -> {destinationName}";
            result[t] = new TransitionModel(name, Animator.StringToHash(name), source is null, destination,
                transition.hasExitTime, transition.exitTime, transition.duration, transition.offset,
                transition.canTransitionToSelf, conditions);
        }
        return result;
    }

    /// <summary>
    /// Returns the exception and leaves the throw to the caller, which lets it stand after ?? and
    /// shows the compiler that the path ends there.
    /// </summary>
    private static InvalidOperationException Fail(string problem) => new(problem);
}
