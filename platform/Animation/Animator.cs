/*
 * Steps one character through a state machine whose states and transitions live in the controller,
 * while parameter values, clocks and fade progress live here. Evaluate advances the clocks, ends a
 * finished fade, tests transitions only when no fade is running, then samples and applies the
 * pose. State changes, whether from a transition, CrossFade or entering the default state, go
 * through Switch, which also notifies the behaviours. A non-null _previous means a fade is
 * running. Assign the controller before setting parameters, since the value array is built then.
 */
using Stoneleaf.Platform.Core;
using Stoneleaf.Platform.Diagnostics;

namespace Stoneleaf.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on a character: holds its parameter values, follows its transitions and writes
/// the current state's pose (crossfaded during a transition) onto a <see cref="Rig"/>. It runs in the late phase, so
/// parameters set during this frame's update already count. Nothing is allocated per frame.
/// </summary>
public sealed class Animator : Behaviour
{
    /// <summary>
    /// Both buffers are reused each frame: _pose takes the current state's sample, _fromPose the
    /// outgoing state's and then the blend of the two.
    /// </summary>
    private readonly Pose _pose = new();
    private readonly Pose _fromPose = new();
    private AnimatorController? _controller;
    /// <summary>
    /// Indexed like the controller's Parameters. Bools are stored as 0 or 1, and integers as
    /// floats, which hold every whole number exactly only up to 16,777,216.
    /// </summary>
    private float[] _values = [];
    private AnimatorState? _current;
    private AnimatorState? _previous;
    /// <summary>
    /// Counted in cycles, not seconds: 2.25 in a looping state is a quarter into its third cycle.
    /// </summary>
    private float _currentTime;
    private float _previousTime;
    private float _fadeElapsed;
    private float _fadeDuration;
    private HashSet<string>? _reported;

    /// <summary>The state machine; assigning one resets the parameters and enters its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // With no current state left, Switch has nothing to fade from, so the new controller's
            // default state starts at once.
            _current = null;
            _previous = null;
            _values = [];
            if (value is null)
            {
                return;
            }

            // Finish building the controller before this point: conditions get their parameter
            // indices here, and the value array is sized to the parameters that exist now.
            value.EnsureResolved();
            _values = new float[value.Parameters.Count];
            for (var i = 0; i < _values.Length; i++)
            {
                _values[i] = value.Parameters[i].DefaultValue;
            }

            // While inactive no state is entered; OnEnabled does it later.
            if (IsActiveAndEnabled)
            {
                EnterDefault();
            }
        }
    }

    /// <summary>The bones the pose is written to; without one the animator only runs its state machine.</summary>
    public Rig? Rig { get; set; }

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public string CurrentStateName => _current?.Name ?? string.Empty;

    public bool IsInTransition => _previous is not null;

    /// <summary>The pose written last (handy for tests and for rigs applied by hand).</summary>
    public Pose CurrentPose => _previous is null ? _pose : _fromPose;

    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1f : 0f);

    public bool GetBool(string name) => Get(name, AnimatorParameterType.Bool) != 0f;

    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);

    public int GetInteger(string name) => (int)Get(name, AnimatorParameterType.Int);

    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, value);

    public float GetFloat(string name) => Get(name, AnimatorParameterType.Float);


    /// <summary>Switches to a state at once (no crossfade); the state's behaviours are told before this returns.</summary>
    public void Play(string stateName, float normalizedTime = 0f) => CrossFade(stateName, 0f, normalizedTime);

    /// <summary>Fades from what is playing into <paramref name="stateName"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration, float normalizedTime = 0f)
    {
        // A missing controller and an unknown name both end here, and whatever is playing carries
        // on.
        if (_controller?.FindState(stateName) is not { } state)
        {
            EngineLog.Error($"animator of {Name}: no state named {stateName} in {_controller?.Name ?? "(no controller)"}", this);
            return;
        }

        Switch(state, duration, normalizedTime);
    }

    /// <summary>Advances the state machine by <paramref name="deltaTime"/> seconds and applies the pose.</summary>
    public void Evaluate(float deltaTime)
    {
        if (_controller is null)
        {
            return;
        }

        if (_current is null)
        {
            EnterDefault();
            if (_current is null)
            {
                return;
            }
        }

        // Speed scales the fade as well as the motion: at Speed 2, a fade of 0.2 seconds is over
        // after 0.1.
        var dt = deltaTime * Speed;
        // Kept so that Passes can tell whether an exit time was crossed during this step.
        var before = _currentTime;
        // Dividing by the length turns seconds into cycles: 0.5 seconds of a 2 second state adds
        // 0.25.
        _currentTime += dt * _current.Speed / _current.Length;
        if (_previous is not null)
        {
            _previousTime += dt * _previous.Speed / _previous.Length;
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration)
            {
                EndFade();
            }
        }

        // Transitions wait until a fade is over, but are tested in the same frame that ends it.
        if (_previous is null)
        {
            CheckTransitions(before);
        }

        ApplyPose();
    }

    protected internal override void OnEnabled()
    {
        // A state kept from before disabling is resumed where it stopped, not restarted.
        if (_controller is not null && _current is null)
        {
            EnterDefault();
        }
    }

    protected internal override void OnLateFrame() => Evaluate(SceneObject.Engine.Time.DeltaTime);

    private void EnterDefault()
    {
        if (_controller?.DefaultState is { } state)
        {
            Switch(state, 0f, 0f);
        }
    }

    /// <summary>
    /// Fires at most one transition per call. Any-state transitions come before the state's own,
    /// and within each list the first added wins. Index loops avoid the enumerator that foreach
    /// would allocate on these interface-typed lists.
    /// </summary>
    private void CheckTransitions(float before)
    {
        var any = _controller!.AnyStateTransitions;
        for (var i = 0; i < any.Count; i++)
        {
            var t = any[i];
            // Without the self check, an any-state transition whose condition stays true would
            // restart its target again and again.
            if ((t.To != _current || t.CanTransitionToSelf) && Passes(t, before))
            {
                Fire(t);
                return;
            }
        }

        var own = _current!.Transitions;
        for (var i = 0; i < own.Count; i++)
        {
            if (Passes(own[i], before))
            {
                Fire(own[i]);
                return;
            }
        }
    }

    private bool Passes(AnimatorTransition t, float before)
    {
        if (t.HasExitTime)
        {
            var e = t.ExitTime;
            // A looping state passes only in the step that crosses the exit point of a cycle. With
            // exit time 0.9, going from 1.85 to 1.95 changes the floor from 0 to 1 and passes;
            // going on to 1.99 does not. A non-looping state keeps passing once the point is
            // reached.
            var reached = _current!.Loop
                ? _currentTime >= e && MathF.Floor(_currentTime - e) != MathF.Floor(before - e)
                : _currentTime >= e;
            if (!reached)
            {
                return false;
            }
        }

        var conditions = t.Conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            var c = conditions[i];
            // An unresolved parameter blocks the whole transition and also must not index the
            // value array.
            if (c.ParameterIndex < 0)
            {
                return false;
            }

            var v = _values[c.ParameterIndex];
            var ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    private void Fire(AnimatorTransition t) => Switch(t.To, t.Duration, 0f);

    /// <summary>
    /// With a fade, the old state hears its exit only when the fade ends, so after the new state's
    /// entry; without one, exit comes first.
    /// </summary>
    private void Switch(AnimatorState to, float duration, float normalizedTime)
    {
        // Only two states can be blended, so a switch during a fade drops the older one and sends
        // its exit now.
        if (_previous is not null)
        {
            EndFade();
        }

        var from = _current;
        var fromTime = _currentTime;
        _current = to;
        _currentTime = normalizedTime;
        if (from is not null && duration > 0f)
        {
            _previous = from;
            _previousTime = fromTime;
            _fadeElapsed = 0f;
            _fadeDuration = duration;
        }
        else if (from is not null)
        {
            Tell(from, fromTime, enter: false);
        }

        // Told last, so a behaviour that queries the animator already sees the new state and fade.
        Tell(to, normalizedTime, enter: true);
    }

    private void EndFade()
    {
        var from = _previous!;
        // Cleared before the exit call, so a behaviour that switches states from there does not
        // end the same fade twice.
        _previous = null;
        Tell(from, _previousTime, enter: false);
    }

    private void Tell(AnimatorState state, float time, bool enter)
    {
        var behaviours = state.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            // Caught per behaviour, so one that throws neither silences the rest nor interrupts
            // the state change.
            try
            {
                if (enter)
                {
                    behaviours[i].OnStateEnter(this, new AnimatorStateInfo(state, time));
                }
                else
                {
                    behaviours[i].OnStateExit(this, new AnimatorStateInfo(state, time));
                }
            }
            catch (Exception e)
            {
                EngineLog.Exception(e, this);
            }
        }
    }

    private void ApplyPose()
    {
        EvaluateState(_current!, _currentTime, _pose);
        var result = _pose;
        if (_previous is not null)
        {
            EvaluateState(_previous, _previousTime, _fromPose);
            // The weight is the finished share of the fade: 0.05 of 0.2 seconds gives 0.25. A fade
            // that has just begun has weight 0.
            _fromPose.BlendTowards(_pose, _fadeDuration > 0f ? _fadeElapsed / _fadeDuration : 1f);
            result = _fromPose;
        }

        Rig?.Apply(result);
    }

    private static void EvaluateState(AnimatorState state, float time, Pose pose)
    {
        if (state.Motion is null)
        {
            pose.Reset();
            return;
        }

        // Looping time is passed on unwrapped, because motions may span several cycles: the head
        // sway in HumanoidPoses.Idle takes two. Other states hold their end pose at 1.
        state.Motion.Evaluate(state.Loop ? time : MathF.Min(time, 1f), pose);
    }

    private void Set(string name, AnimatorParameterType type, float value)
    {
        var i = Find(name, type);
        if (i >= 0)
        {
            _values[i] = value;
        }
    }

    private float Get(string name, AnimatorParameterType type)
    {
        var i = Find(name, type);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>
    /// Returns -1 for an unknown name or a wrong type, which makes Set do nothing and Get return 0.
    /// </summary>
    private int Find(string name, AnimatorParameterType type)
    {
        var i = _controller?.IndexOfParameter(name) ?? -1;
        // For an unknown name this is only a filler; the message then depends on i alone.
        var actual = i >= 0 ? _controller!.Parameters[i].Type : type;
        if (i >= 0 && actual == type)
        {
            return i;
        }

        // Reported once per name: these calls usually sit in per-frame code.
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(name))
        {
            EngineLog.Error(i < 0
                ? $"animator of {Name}: no parameter named {name} in {_controller?.Name ?? "(no controller)"}"
                : $"animator of {Name}: the parameter {name} is a {actual}, not a {type}", this);
        }

        return -1;
    }
}
