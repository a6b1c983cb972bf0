/*
 * Loads an animation state machine from JSON and links it for playback. Load fills the public
 * lists and calls Build, which prepares the clips, turns names into indices and sorts the
 * transitions by source state. Animators then read those indices and the lookups made from them.
 * The lookups are snapshots, so after a change to the lists Build must run again. One controller
 * serves several animators, so playback state belongs in the Animator and not here.
 */
using System.Runtime.CompilerServices;

namespace Korvane.Engine.Animation;

/// <summary>
/// Parameters, states (each with a clip) and transitions, authored as a JSON file with "$type": "animatorController"
/// (content/Animations/...). Shared by every <see cref="Animator"/> that uses it; never changed at run time.
/// </summary>
public sealed class AnimatorController : EngineObject
{
    public const string JsonTypeTag = "animatorController";

    /// <summary>
    /// A parameter's position here is its index everywhere else, including in each Animator's value
    /// arrays.
    /// </summary>
    public List<AnimatorParameter> parameters = new();

    /// <summary>The state entered first ("" = the first state).</summary>
    public string defaultState = "";
    public List<AnimatorState> states = new();
    public List<AnimatorTransition> transitions = new();

    /// <summary>
    /// Maps a name's hash to its position in parameters.
    /// </summary>
    private readonly Dictionary<int, int> _parameterByHash = new();
    /// <summary>
    /// Indexed by source state; a state without transitions has an empty array, not null.
    /// </summary>
    private AnimatorTransition[][] _outgoing = Array.Empty<AnimatorTransition[]>();
    private AnimatorTransition[] _fromAny = Array.Empty<AnimatorTransition>();

    public string ResourcePath { get; private set; } = "";
    public int DefaultStateIndex { get; private set; }

    /// <summary>
    /// Runs when the module is initialised, so the type tag is registered without a call from
    /// elsewhere.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterLoader() => Resources.RegisterJsonType(JsonTypeTag, Load);

    private static AnimatorController Load(string fullPath, string resourcePath)
    {
        var controller = new AnimatorController { Name = Path.GetFileNameWithoutExtension(fullPath), ResourcePath = resourcePath };
        ContentReader.PopulateFromFile(controller, fullPath);
        // Build collects its problems instead of stopping at the first, so one exception reports
        // them together.
        var errors = controller.Build();
        if (errors.Count > 0)
        {
            throw new ContentException(fullPath, string.Join(Environment.NewLine, errors));
        }
        return controller;
    }

    /// <summary>Resolves names to indices; returns every problem found (empty when the controller is sound).</summary>
    public List<string> Build()
    {
        var errors = new List<string>();
        // Lets Build run again; leftover entries would make every name look like a duplicate.
        _parameterByHash.Clear();
        for (var i = 0; i < parameters.Count; i++)
        {
            var hash = Animator.StringToHash(parameters[i].name);
            // The first parameter keeps the entry. Two different names with the same hash also end
            // up here, since a lookup by hash couldn't tell them apart.
            if (!_parameterByHash.TryAdd(hash, i))
            {
                errors.Add($"parameters[{i}]: the name '{parameters[i].name}' is used twice");
            }
        }
        DefaultStateIndex = 0;
        for (var i = 0; i < states.Count; i++)
        {
            var s = states[i];
            s.NameHash = Animator.StringToHash(s.name);
            // Sorts keys and events and sets clip.Length, which the Animator divides by; it is
            // kept above zero.
            s.clip.Prepare(errors, $"states[{i}] '{s.name}'.clip");
            // -1 tells the Animator to use the state's speed unscaled.
            s.SpeedParameterIndex = -1;
            if (s.speedParameter.Length > 0)
            {
                s.SpeedParameterIndex = ParameterIndex(s.speedParameter, AnimatorParameterType.Float, $"states[{i}].speedParameter", errors);
            }
            if (s.name == defaultState)
            {
                DefaultStateIndex = i;
            }
        }
        if (states.Count == 0)
        {
            errors.Add("states: a controller needs at least one state");
        }
        else if (defaultState.Length > 0 && states[DefaultStateIndex].name != defaultState)
        {
            // The index is still 0 here, so a first state with another name shows that the loop
            // found no match.
            errors.Add($"defaultState: no state is named '{defaultState}'");
        }
        var outgoing = new List<AnimatorTransition>[states.Count];
        var any = new List<AnimatorTransition>();
        for (var i = 0; i < transitions.Count; i++)
        {
            var t = transitions[i];
            var where = $"transitions[{i}]";
            t.ToIndex = StateIndex(t.to);
            if (t.ToIndex < 0)
            {
                errors.Add($"{where}.to: no state is named '{t.to}'");
            }
            // An empty source or "Any" means every state. The flag is needed because an unknown
            // name also gives FromIndex -1, and only that is an error.
            var fromAny = t.from.Length == 0 || t.from == "Any";
            t.FromIndex = fromAny ? -1 : StateIndex(t.from);
            if (!fromAny && t.FromIndex < 0)
            {
                errors.Add($"{where}.from: no state is named '{t.from}'");
            }
            for (var c = 0; c < t.conditions.Count; c++)
            {
                var cond = t.conditions[c];
                // Greater and Less need a Float. If and IfNot pass null, which skips the type
                // check.
                var kind = cond.mode is AnimatorConditionMode.Greater or AnimatorConditionMode.Less ? AnimatorParameterType.Float : (AnimatorParameterType?)null;
                cond.ParameterIndex = ParameterIndex(cond.parameter, kind, $"{where}.conditions[{c}].parameter", errors);
            }
            if (fromAny)
            {
                // Adding in file order keeps the author's priority, as the Animator takes the
                // first transition that is allowed.
                any.Add(t);
            }
            else if (t.FromIndex >= 0)
            {
                (outgoing[t.FromIndex] ??= new List<AnimatorTransition>()).Add(t);
            }
        }
        _outgoing = new AnimatorTransition[states.Count][];
        for (var i = 0; i < states.Count; i++)
        {
            // The temporary list is null for a state that no transition starts from.
            _outgoing[i] = outgoing[i]?.ToArray() ?? Array.Empty<AnimatorTransition>();
        }
        _fromAny = any.ToArray();
        // With errors present, some indices may still be -1, so the caller has to check the list
        // before using the controller.
        return errors;
    }

    /// <summary>Index of the parameter with this name hash, or -1.</summary>
    public int FindParameter(int hash) => _parameterByHash.TryGetValue(hash, out var i) ? i : -1;

    /// <summary>
    /// Compares names in list order and returns the first match, or -1.
    /// </summary>
    public int StateIndex(string stateName)
    {
        for (var i = 0; i < states.Count; i++)
        {
            if (states[i].name == stateName)
            {
                return i;
            }
        }
        return -1;
    }

    internal AnimatorTransition[] Outgoing(int state) => _outgoing[state];

    internal AnimatorTransition[] FromAny => _fromAny;

    /// <summary>
    /// Records a problem and still returns, so Build can go on. A parameter of the wrong type keeps
    /// its index; only an unknown name gives -1.
    /// </summary>
    private int ParameterIndex(string name, AnimatorParameterType? wanted, string where, List<string> errors)
    {
        var i = FindParameter(Animator.StringToHash(name));
        if (i < 0)
        {
            errors.Add($"{where}: no parameter is named '{name}'");
        }
        else if (wanted is not null && parameters[i].type != wanted)
        {
            errors.Add($"{where}: parameter '{name}' is a {parameters[i].type}, not a {wanted}");
        }
        return i;
    }

    internal override void DestroyNow() => IsAlive = false;
}
