using Wrekko.Engine.Core;

namespace Wrekko.Engine.UI;
using Time = Wrekko.Engine.Time.Time;

/// <summary>
/// A small state machine driven by the animator's parameters: named states with durations, transitions on
/// bools, ints, triggers or the end of a state's duration, and a callback as each state is entered
/// (camera rigs use it to cut between shots).
/// </summary>
public class StateAnimator : Animator
{
    /// <summary>Source name of a transition that may leave any state.</summary>
    public const string AnyState = "*";

    private readonly List<AnimatorState> _states = new(8);
    private readonly List<AnimatorTransition> _transitions = new(8);
    private AnimatorState? _current;

    /// <summary>Run on unscaled time (keeps going while the game is paused by a time scale of 0).</summary>
    public bool UseUnscaledTime { get; set; }
    /// <summary>The state entered first; the first added when not set.</summary>
    public string? DefaultState { get; set; }
    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime { get; private set; }
    /// <summary>Time in state over its duration (1 and beyond once the duration has passed).</summary>
    public float NormalizedTime => _current is { Duration: > 0f } s ? StateTime / s.Duration : 1f;
    public AnimatorState? CurrentStateInfo => _current;

    public event Action<string>? StateEntered;

    public AnimatorState AddState(string name, float duration = 0f, Action? onEnter = null)
    {
        var s = new AnimatorState(name, duration, onEnter);
        _states.Add(s);
        return s;
    }

    public AnimatorState? FindState(string name)
    {
        for (int i = 0; i < _states.Count; i++)
            if (_states[i].Name == name) return _states[i];
        return null;
    }

    /// <summary>A transition from <paramref name="from"/> (or <see cref="AnyState"/>) to <paramref name="to"/>; add its conditions to it.</summary>
    public AnimatorTransition AddTransition(string from, string to)
    {
        var t = new AnimatorTransition(from, to);
        _transitions.Add(t);
        return t;
    }

    /// <summary>Enters a state now (its callback runs), whatever the transitions say; an unknown name is logged and ignored.</summary>
    public bool Play(string name)
    {
        var s = FindState(name);
        if (s is null)
        {
            Log.Warning($"{this}: no state '{name}' to play.");
            return false;
        }
        Enter(s);
        return true;
    }

    protected internal override void Start()
    {
        if (_current is null) EnterDefault();
    }

    protected internal override void Update()
    {
        if (_current is null && !EnterDefault()) return;
        StateTime += UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        // one transition a frame, in the order they were added
        for (int i = 0; i < _transitions.Count; i++)
        {
            var t = _transitions[i];
            if (t.From != AnyState && t.From != _current!.Name) continue;
            if (t.From == AnyState && t.To == _current!.Name) continue;
            if (!Holds(t)) continue;
            var target = FindState(t.To);
            if (target is null) continue;
            ConsumeTriggers(t);
            Enter(target);
            return;
        }
    }

    private bool EnterDefault()
    {
        if (_states.Count == 0) return false;
        var s = (DefaultState is null ? null : FindState(DefaultState)) ?? _states[0];
        Enter(s);
        return true;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.HasExitTime && StateTime + 1e-5f < _current!.Duration) return false;
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            var c = t.Conditions[i];
            bool ok = c.Kind switch
            {
                ConditionKind.Bool or ConditionKind.Trigger => GetBool(c.Parameter) == c.BoolValue,
                _ => c.Comparison switch
                {
                    IntComparison.Equal => GetInteger(c.Parameter) == c.IntValue,
                    IntComparison.NotEqual => GetInteger(c.Parameter) != c.IntValue,
                    IntComparison.Greater => GetInteger(c.Parameter) > c.IntValue,
                    _ => GetInteger(c.Parameter) < c.IntValue,
                },
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        for (int i = 0; i < t.Conditions.Count; i++)
            if (t.Conditions[i].Kind == ConditionKind.Trigger) ResetTrigger(t.Conditions[i].Parameter);
    }

    private void Enter(AnimatorState s)
    {
        _current = s;
        CurrentState = s.Name;
        StateTime = 0f;
        s.OnEnter?.Invoke();
        StateEntered?.Invoke(s.Name);
    }
}

internal enum ConditionKind { Bool, Int, Trigger }

internal readonly record struct AnimatorCondition(ConditionKind Kind, string Parameter, bool BoolValue, IntComparison Comparison, int IntValue);
