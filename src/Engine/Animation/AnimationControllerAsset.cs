/*
 * Turns a controller's declared names into list indexes once, so that AnimationController can test
 * transitions each frame without looking up strings. OnLoaded does the work in a fixed order:
 * parameters, then states, whose speed parameters must already be findable, then the default state
 * and the transitions, which need both name tables. The results go into the two dictionaries,
 * DefaultStateIndex, and the index fields of the transitions and their conditions. The first
 * broken rule throws, with the path of the offending field in the message.
 */
using Vexo.Engine.Core;

namespace Vexo.Engine.Animation;

/// <summary>
/// An animation controller as level data: named parameters, states with their poses, and transitions
/// between states on parameter conditions, tried in list order (the first whose conditions hold fires,
/// one per frame). The first state, or <c>_defaultState</c> when set, plays at start.
/// </summary>
public sealed class AnimationControllerAsset : Asset
{
    [LevelField]
    private List<AnimationParameter> _parameters = [];

    [LevelField]
    private List<AnimationState> _states = [];

    [LevelField]
    private List<AnimationTransition> _transitions = [];

    [LevelField]
    private string _defaultState = string.Empty;

    /// <summary>
    /// Name to list position, filled by OnLoaded; until it has run, lookups return -1. Ordinal
    /// comparison makes "Walk" and "walk" two different names.
    /// </summary>
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);

    public IReadOnlyList<AnimationParameter> Parameters => _parameters;

    public IReadOnlyList<AnimationState> States => _states;

    public IReadOnlyList<AnimationTransition> Transitions => _transitions;

    /// <summary>Index of the state that plays at start.</summary>
    public int DefaultStateIndex { get; private set; }

    /// <summary>Builds and validates a controller in code (level files go through the loader, which does the same).</summary>
    public static AnimationControllerAsset Create(
        string name,
        IEnumerable<AnimationParameter> parameters,
        IEnumerable<AnimationState> states,
        IEnumerable<AnimationTransition> transitions,
        string defaultState = "")
    {
        // The spreads copy the sequences into new lists, so adding to the caller's list later does
        // not change the asset. The elements themselves are shared, and resolving writes indexes
        // into the transitions.
        var asset = new AnimationControllerAsset
        {
            Name = name,
            _parameters = [.. parameters],
            _states = [.. states],
            _transitions = [.. transitions],
            _defaultState = defaultState,
        };
        asset.OnLoaded();
        return asset;
    }

    /// <summary>Index of the parameter named <paramref name="name"/>, or -1.</summary>
    public int FindParameter(string name) => _parameterIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Index of the state named <paramref name="name"/>, or -1.</summary>
    public int FindState(string name) => _stateIndex.TryGetValue(name, out int i) ? i : -1;

    /// <summary>Checks names and references and resolves them to indexes; throws <see cref="ArgumentException"/> naming the field.</summary>
    protected internal override void OnLoaded()
    {
        // Cleared first because AddName treats a name already present as a duplicate, so a second
        // run would otherwise fail on its own entries.
        _parameterIndex.Clear();
        _stateIndex.Clear();
        for (int i = 0; i < _parameters.Count; i++)
        {
            var p = _parameters[i] ?? throw Fail($"_parameters[{i}]: expected a parameter, got null");
            AddName(_parameterIndex, "_parameters", i, p.Name, "parameter");
        }

        if (_states.Count == 0)
        {
            throw Fail("_states: expected at least one state");
        }

        for (int i = 0; i < _states.Count; i++)
        {
            var s = _states[i] ?? throw Fail($"_states[{i}]: expected a state, got null");
            AddName(_stateIndex, "_states", i, s.Name, "state");

            // KindOf gives null for an unknown name, which also differs from Float, so this one
            // test rejects both a missing parameter and one of another kind.
            if (s.SpeedParameter.Length > 0 && KindOf(s.SpeedParameter) != AnimationParameterKind.Float)
            {
                throw Fail($"_states[{i}]._speedParameter: expected a float parameter, got \"{s.SpeedParameter}\" ({Describe(s.SpeedParameter)})");
            }
        }

        DefaultStateIndex = 0;
        if (_defaultState.Length > 0)
        {
            DefaultStateIndex = FindState(_defaultState);
            if (DefaultStateIndex < 0)
            {
                throw Fail($"_defaultState: unknown state \"{_defaultState}\"; expected one of {StateNames()}");
            }
        }

        for (int i = 0; i < _transitions.Count; i++)
        {
            ResolveTransition(i);
        }
    }

    private void AddName(Dictionary<string, int> index, string list, int i, string? name, string what)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw Fail($"{list}[{i}]._name: expected a {what} name, got an empty one");
        }

        // TryAdd keeps the first entry, so the message can name its position: "speed" at 0 and
        // again at 2 reports _parameters[2] as clashing with _parameters[0].
        if (!index.TryAdd(name, i))
        {
            throw Fail($"{list}[{i}]._name: the name \"{name}\" is already used by {list}[{index[name]}]");
        }
    }

    private void ResolveTransition(int i)
    {
        var t = _transitions[i] ?? throw Fail($"_transitions[{i}]: expected a transition, got null");
        // A negative FromIndex means "from any state" to AnimationController. FindState also
        // returns -1 for an unknown name, so the check below has to exclude the any-state marker
        // before it reports an error.
        t.FromIndex = t.From == AnimationTransition.AnyState ? -1 : FindState(t.From);
        if (t.From != AnimationTransition.AnyState && t.FromIndex < 0)
        {
            throw Fail($"_transitions[{i}]._from: unknown state \"{t.From}\"; expected \"*\" or one of {StateNames()}");
        }

        t.ToIndex = FindState(t.To);
        if (t.ToIndex < 0)
        {
            throw Fail($"_transitions[{i}]._to: unknown state \"{t.To}\"; expected one of {StateNames()}");
        }

        // Reset because the loop only ever ORs into it. AnimationController lets a transition
        // re-enter the state already playing only when this is true.
        t.HasTrigger = false;
        for (int c = 0; c < t.Conditions.Count; c++)
        {
            var condition = t.Conditions[c];
            string where = $"_transitions[{i}]._conditions[{c}]";
            if (condition.Kind == AnimationConditionKind.Finished)
            {
                // Finished compares the state's time with its length and reads no parameter, so
                // any name given in the condition is ignored.
                condition.ParameterIndex = -1;
                continue;
            }

            // Greater and Less fall to the last arm and need a float. The kind must match because
            // AnimationController indexes its float or flag list by condition kind without
            // checking again.
            var expected = condition.Kind switch
            {
                AnimationConditionKind.IsTrue or AnimationConditionKind.IsFalse => AnimationParameterKind.Bool,
                AnimationConditionKind.Triggered => AnimationParameterKind.Trigger,
                _ => AnimationParameterKind.Float,
            };
            condition.ParameterIndex = FindParameter(condition.Parameter);
            if (condition.ParameterIndex < 0 || _parameters[condition.ParameterIndex].Kind != expected)
            {
                throw Fail($"{where}._parameter: {condition.Kind} expects a {expected.ToString().ToLowerInvariant()} parameter, got \"{condition.Parameter}\" ({Describe(condition.Parameter)})");
            }

            t.HasTrigger |= expected == AnimationParameterKind.Trigger;
        }
    }

    private AnimationParameterKind? KindOf(string name) => FindParameter(name) is var i and >= 0 ? _parameters[i].Kind : null;

    private string Describe(string name) => KindOf(name) is { } kind ? "a " + kind.ToString().ToLowerInvariant() : "not a parameter of this controller";

    private string StateNames() => string.Join(", ", _states.ConvertAll(static s => s?.Name ?? "?"));

    private ArgumentException Fail(string detail) => new($"animation controller '{Name}': {detail}");
}
