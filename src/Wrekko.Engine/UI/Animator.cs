/*
 * Keeps animation parameters by case-sensitive name beside a state name that callers assign; the
 * setters here only store values and leave CurrentState as it was.
 */
using Wrekko.Engine.Core;

namespace Wrekko.Engine.UI;

/// <summary>Parameters (bool, int, trigger) and a named current state on layer 0, as animation controllers expose them.</summary>
public class Animator : Component
{
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);

    public string CurrentState { get; set; } = "Idle";

    public virtual void SetBool(string name, bool value) => _bools[name] = value;
    /// <summary>
    /// A name that was never set reads as false.
    /// </summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public virtual void SetInteger(string name, int value) => _ints[name] = value;
    public int GetInteger(string name) => _ints.TryGetValue(name, out var v) ? v : 0;
    /// <summary>
    /// Triggers share the bools' dictionary: after SetTrigger("Hit"), GetBool("Hit") is true until
    /// false is written.
    /// </summary>
    public virtual void SetTrigger(string name) => _bools[name] = true;
    public void ResetTrigger(string name) => _bools[name] = false;
    public bool IsInState(string name) => CurrentState == name;
}
