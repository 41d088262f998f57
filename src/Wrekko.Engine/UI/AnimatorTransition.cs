namespace Wrekko.Engine.UI;

/// <summary>A way out of a state: all its conditions must hold (and its exit time pass, when it has one).</summary>
public sealed class AnimatorTransition
{
    internal readonly List<AnimatorCondition> Conditions = new(2);

    internal AnimatorTransition(string from, string to) { From = from; To = to; }

    public string From { get; }
    public string To { get; }
    public bool HasExitTime { get; private set; }

    /// <summary>Leaves once the source state's duration has passed.</summary>
    public AnimatorTransition AfterExitTime() { HasExitTime = true; return this; }
    public AnimatorTransition WhenBool(string parameter, bool value = true)
    {
        Conditions.Add(new AnimatorCondition(ConditionKind.Bool, parameter, value, default, 0));
        return this;
    }
    /// <summary>Fires on a trigger and consumes it.</summary>
    public AnimatorTransition WhenTrigger(string parameter)
    {
        Conditions.Add(new AnimatorCondition(ConditionKind.Trigger, parameter, true, default, 0));
        return this;
    }
    public AnimatorTransition WhenInt(string parameter, IntComparison comparison, int value)
    {
        Conditions.Add(new AnimatorCondition(ConditionKind.Int, parameter, false, comparison, value));
        return this;
    }
}
