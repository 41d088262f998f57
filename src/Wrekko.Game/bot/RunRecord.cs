namespace Wrekko.Game;

/// <summary>One run as the bot saw it.</summary>
public sealed class RunRecord
{
    public int Index { get; set; }
    public string Map { get; set; } = "";
    public string Car { get; set; } = "";
    public int Seed { get; set; }
    /// <summary>Each state reached, with the game time (seconds since the run started) it was reached at.</summary>
    public List<StateMark> States { get; set; } = new();
    public float Distance { get; set; }
    public float ArrowValue { get; set; }
    public int SteeringInputs { get; set; }
    public int CoinsGained { get; set; }
    public int GemsGained { get; set; }
    public int CoinsSpent { get; set; }
    public List<string> Upgrades { get; set; } = new();
}

public sealed record StateMark(string State, float Time);
