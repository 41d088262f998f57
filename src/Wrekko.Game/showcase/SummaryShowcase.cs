using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Time;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Showcase;

/// <summary>
/// The end-of-run summary with fixed numbers over the first map, opened the way a run's end opens it: a run short
/// of the record (speedometer look, two gems), a new record (fixed multiplier), and a failed start.
/// </summary>
public sealed class SummaryShowcase : Component
{
    public const string Prefix = "summary-";

    public static IReadOnlyList<(string Name, SummaryCase Case, string Shows)> Cases =>
    [
        ("summary-normal", SummaryCase.Normal, "the end-of-run summary of a run short of the record"),
        ("summary-record", SummaryCase.Record, "the end-of-run summary of a new record"),
        ("summary-failed", SummaryCase.Failed, "the end-of-run summary of a failed start"),
    ];

    public SummaryCase show;
    private bool _opened;

    /// <summary>Boots the game and opens the summary once the menu is up.</summary>
    public static void Install(GameEngine engine, SummaryCase c)
    {
        ORVEX.AskConsentAtStart = false; // a privacy dialog over the panel would hide what the scene is for
        GameBoot.Install(engine, new GameSettings { RemoteConfigFile = RemoteConfigSources.OverrideFile, Quality = Performance.CommandLineQuality });
        var go = new GameObject("SummaryShowcase");
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<SummaryShowcase>().show = c;
    }

    protected override void Update()
    {
        // after the start-up sequence and the intro camera
        if (_opened || GameManager.Instance is not { gameState: gameState.inMenu } gm || Time.TimeSinceLevelLoad < 2f) return;
        _opened = true;
        Open(gm, show);
    }

    /// <summary>Hands the summary a case's numbers and opens it, as the scorer and the session do at a run's end.</summary>
    public static void Open(GameManager gm, SummaryCase c)
    {
        var s = EndScreenSummary.instance;
        if (s is null) return;
        // a run has put the menu away by the time its summary opens
        UIAnimationsManager.instance?.HidePanel(UIAnimationsManager.instance.menuAnim);
        if (c == SummaryCase.Failed)
        {
            gm.OpenSummaryPanel(true);
            return;
        }
        bool record = c == SummaryCase.Record;
        float distance = record ? 112.48f : 64.35f, last = 87.77f;
        int reward = (int)(distance * 10f), boost = reward / 10, bonus = record ? 480 : 225, gems = record ? 0 : 2;
        int multiplier = 3;
        s.UseOldMultiplier(record);
        s.SetMultiplier(multiplier);
        s.SetCurrentScoreTxt(distance);
        s.SetImageFill(distance);
        s.SetGemsTexts(gems, multiplier);
        s.SetReward(reward);
        s.SetRewardFromBoost(boost);
        gm.CalculateCoins(reward + boost + bonus, multiplier);
        s.SetBonusReward(bonus);
        s.SetScores(MathF.Max(distance, last), last, distance);
        gm.OpenSummaryPanel(false);
    }
}
