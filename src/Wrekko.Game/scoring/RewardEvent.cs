using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;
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
        StartCoroutine(Clear());
    }

    private System.Collections.IEnumerator Clear()
    {
        yield return WaitForSeconds.Of(0.2f);
        animator?.SetBool("AnimReward", false);
    }
}
