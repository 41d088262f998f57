using Wrekko.Engine.UI;

namespace Wrekko.Game.Ragdoll;

/// <summary>An animation set for a dancing figure: named moves played in a loop, each for its duration.</summary>
public sealed class DanceRoutine
{
    public DanceRoutine(params (string state, float seconds)[] moves) => Moves = moves;

    public IReadOnlyList<(string state, float seconds)> Moves { get; }

    /// <summary>The set every dancer uses unless a scene gives another.</summary>
    public static DanceRoutine Default { get; } = new(("Dance_Sway", 0.6f), ("Dance_ArmsUp", 0.6f), ("Dance_Spin", 0.8f));

    /// <summary>Gives the animator these moves (as states looping on their exit time) and starts the first.</summary>
    public void ApplyTo(StateAnimator animator)
    {
        if (Moves.Count == 0) return;
        for (int i = 0; i < Moves.Count; i++)
        {
            var (state, seconds) = Moves[i];
            if (animator.FindState(state) is { } existing) existing.Duration = seconds;
            else animator.AddState(state, seconds);
        }
        for (int i = 0; i < Moves.Count; i++)
            animator.AddTransition(Moves[i].state, Moves[(i + 1) % Moves.Count].state).AfterExitTime();
        animator.Play(Moves[0].state);
    }
}
