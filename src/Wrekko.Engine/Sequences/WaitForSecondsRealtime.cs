namespace Wrekko.Engine.Sequences;

/// <summary>Waits seconds of the engine's unscaled clock.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
