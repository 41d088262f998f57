namespace Wrekko.Engine.UI;

public sealed class AnimatorState(string name, float duration, Action? onEnter)
{
    public string Name { get; } = name;
    /// <summary>Seconds until transitions with exit time may leave it.</summary>
    public float Duration { get; set; } = duration;
    public Action? OnEnter { get; set; } = onEnter;
}
