/*
 * Collects parameters, states and transitions through its Add methods, then serves as the
 * definition that animators play from. Names are unique within parameters and within states, and a
 * duplicate throws. Conditions name their parameters, so EnsureResolved turns those names into
 * list indices before playback; an Animator calls it when the controller is assigned. Adding a
 * parameter or transition marks that work as due again, but it is redone only at the next
 * EnsureResolved.
 */
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Animation;

/// <summary>A state machine authored in code: parameters, states with their motions, and the transitions between them.</summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> _parameters = [];
    /// <summary>
    /// Maps a name to its position in _parameters, which is also its slot in an animator's value
    /// array; parameters must therefore keep their order.
    /// </summary>
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);
    private readonly List<AnimatorState> _states = [];
    private readonly Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private readonly List<AnimatorTransition> _anyStateTransitions = [];
    /// <summary>
    /// Cleared when a parameter or transition is added. A condition added to an existing transition
    /// does not clear it, so add conditions before the controller is assigned to an animator.
    /// </summary>
    private bool _resolved;

    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters => _parameters;

    public IReadOnlyList<AnimatorState> States => _states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => _anyStateTransitions;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState { get; set; }

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public AnimatorController AddInteger(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);


    public AnimatorState AddState(string name, IStatePose? motion, float length = 1f, bool loop = true)
    {
        if (_stateByName.ContainsKey(name))
        {
            throw new ArgumentException($"the animator controller {Name} already has a state {name}", nameof(name));
        }

        var state = new AnimatorState(name, motion, length, loop);
        _states.Add(state);
        _stateByName[name] = state;
        // Only the first state lands here, unless a default was set beforehand.
        DefaultState ??= state;
        return state;
    }

    public AnimatorTransition AddTransition(AnimatorState from, AnimatorState to, float duration = 0.15f)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(to);
        // The new transition has no conditions yet; callers chain them onto the returned object,
        // which is why lookup waits for EnsureResolved.
        var t = new AnimatorTransition(from, to, duration);
        from.AddTransition(t);
        _resolved = false;
        return t;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to, float duration = 0.15f)
    {
        ArgumentNullException.ThrowIfNull(to);
        // The null source marks it as valid from any state; it is kept here because no single
        // state owns it.
        var t = new AnimatorTransition(null, to, duration);
        _anyStateTransitions.Add(t);
        _resolved = false;
        return t;
    }

    public AnimatorState? FindState(string name) => _stateByName.GetValueOrDefault(name);

    public int IndexOfParameter(string name) => _parameterIndex.TryGetValue(name, out var i) ? i : -1;

    /// <summary>Looks every condition's parameter up once, so evaluating transitions needs no name lookups.</summary>
    internal void EnsureResolved()
    {
        if (_resolved)
        {
            return;
        }

        // Animators sharing this controller skip the walk from now on, so an unknown parameter is
        // not logged again for each of them.
        _resolved = true;
        foreach (var t in _anyStateTransitions)
        {
            Resolve(t);
        }

        foreach (var s in _states)
        {
            foreach (var t in s.Transitions)
            {
                Resolve(t);
            }
        }
    }

    private void Resolve(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            // Overwrites earlier results too, so a condition that failed before its parameter
            // existed is repaired by the next pass.
            c.ParameterIndex = IndexOfParameter(c.Parameter);
            if (c.ParameterIndex < 0)
            {
                EngineLog.Error($"animator controller {Name}: the transition {t} tests the unknown parameter {c.Parameter}; it never fires");
            }
        }
    }

    private AnimatorController AddParameter(string name, AnimatorParameterType type, float value)
    {
        if (_parameterIndex.ContainsKey(name))
        {
            throw new ArgumentException($"the animator controller {Name} already has a parameter {name}", nameof(name));
        }

        // Taken before the list grows, so the count equals the new entry's index: the third
        // parameter gets 2.
        _parameterIndex[name] = _parameters.Count;
        _parameters.Add(new AnimatorParameter(name, type, value));
        _resolved = false;
        return this;
    }
}
