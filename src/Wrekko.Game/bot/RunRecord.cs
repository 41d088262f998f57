namespace Wrekko.Game.Bot;

/// <summary>One run as the bot saw it.</summary>
public sealed class RunRecord
{
    public int Index { get; set; }
    /// <summary>"main" for a run of the main mode, "cannon" for a cannon game.</summary>
    public string Mode { get; set; } = "main";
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
    /// <summary>Coins and gems spent on boosts before this run started.</summary>
    public int CoinsSpent { get; set; }
    public int GemsSpent { get; set; }
    public List<string> Upgrades { get; set; } = new();
    /// <summary>The elements worn for the run and the perks they put in force.</summary>
    public List<string> Equipped { get; set; } = new();
    public List<string> Perks { get; set; } = new();
    /// <summary>Elements bought, and taken for rent, before this run started.</summary>
    public List<string> Bought { get; set; } = new();
    public List<string> Rented { get; set; } = new();

    /// <summary>The run's result as the summary classified it ("jumped", "hiscore", …).</summary>
    public string Result { get; set; } = "";
    /// <summary>The summary's reward lines: distance coins, boost coins, bonus line, video multiplier.</summary>
    public int Reward { get; set; }
    public int BoostReward { get; set; }
    public int BonusLine { get; set; }
    public int Multiplier { get; set; }
    public int JumpGems { get; set; }
    /// <summary>How the bot collected: "free", "video", "cancel+free", "fail+free", "none".</summary>
    public string Collect { get; set; } = "none";
    /// <summary>What the payout credited to the wallet.</summary>
    public int PaidCoins { get; set; }
    public int PaidGems { get; set; }
    public List<BonusMark> Bonuses { get; set; } = new();
    /// <summary>The wallet after the run.</summary>
    public int WalletCoins { get; set; }
    public int WalletGems { get; set; }

    // cannon games only
    public string? Variant { get; set; }
    /// <summary>How the game was entered: "free", "gems", "coins" or "video".</summary>
    public string? Entry { get; set; }
    public int? Shots { get; set; }
    public int? ExtraShots { get; set; }
    /// <summary>Objects hit that paid coins.</summary>
    public int? Hits { get; set; }
    public int? Chests { get; set; }
    public int? ElementsWon { get; set; }
}
