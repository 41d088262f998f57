namespace Wrekko.Game.Bot;

/// <summary>One idle-income payout as the bot saw it: the time away, the offer, how it was taken and what it paid.</summary>
public sealed class IdlePayout
{
    public double AwaySeconds { get; set; }
    public int IdleMinutes { get; set; }
    public string TimeText { get; set; } = "";
    /// <summary>The offer: free coins, video coins, the video's multiplier and the gems of each.</summary>
    public int Reward { get; set; }
    public int TripleReward { get; set; }
    public int Multiplier { get; set; }
    public int GemReward { get; set; }
    public int GemTripleReward { get; set; }
    /// <summary>"free", "video", "cancel+free" or "fail+free".</summary>
    public string Collect { get; set; } = "none";
    public int PaidCoins { get; set; }
    public int PaidGems { get; set; }
    /// <summary>The wallet after the payout.</summary>
    public int WalletCoins { get; set; }
}
