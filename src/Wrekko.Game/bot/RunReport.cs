using System.Text.Json;

namespace Wrekko.Game.Bot;

/// <summary>What a bot session played: one record per run, and the wallet at the end.</summary>
public sealed class RunReport
{
    public int Seed { get; set; }
    public List<RunRecord> Runs { get; set; } = new();
    /// <summary>Idle-income payouts taken, in order.</summary>
    public List<IdlePayout> Idle { get; set; } = new();
    public int Coins { get; set; }
    public int Gems { get; set; }
    /// <summary>The wallet when the first run started.</summary>
    public int StartCoins { get; set; }
    public int StartGems { get; set; }

    public void Write(string path)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, JsonSerializer.Serialize(this, ReportJsonContext.Default.RunReport));
        File.Move(tmp, path, overwrite: true);
    }

    public static RunReport Read(string path) =>
        JsonSerializer.Deserialize(File.ReadAllText(path), ReportJsonContext.Default.RunReport) ?? new RunReport();
}
