using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Services;

namespace Wrekko.Game.Scoring;

/// <summary>A small bonus popup: caption key and coins; its animator flag "AnimReward" is raised for 0.2 s.</summary>
public sealed class RewardEvent : Component
{
    public Animator? animator;
    public LocalisedLabel? caption;
    public Text? coinsTxt;

    public void Show(string communicate, int coins)
    {
        if (caption is not null) caption.Key = communicate;
        if (coinsTxt is not null) coinsTxt.SetNumber(coins);
        animator?.SetBool("AnimReward", true);
        // a popup shows for every bonus in a flight: its wait is reused rather than built each time
        CallAfter(0.2f, _clear);
    }

    // made with the popup, not at its first bonus: a popup first used late in a session allocates nothing then
    private readonly Action _clear;

    public RewardEvent() => _clear = Clear;

    private void Clear() => animator?.SetBool("AnimReward", false);
}
