/*
 * Listens to the end-game behaviour's reward events and runs one counting coroutine for coins and
 * one for gems. An event carries a new total, not an increment: its handler stores that as the
 * target, restarts the matching coroutine and shows the counter. The tmp fields hold the numbers
 * on display and survive a restart, so a count goes on from where it stood.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Cannon;

/// <summary>The cannon game's running coin and gem counters: hidden until the first reward, then counting up to each new total.</summary>
public sealed class GemsCoinsCounterManager : Component
{
    public GameObject? gemsCounterObj, coinsCounterObj, turnOnAllCounters;
    public bool isTurningAllCounters;
    public Text? gemsCounter, coinsCounter;
    public int tmpCoins, tmpGems, targetCoins, targetGems;

    private CannonEndGameBehaviour? _end;
    private Coroutine? _coins, _gems;

    protected override void Start()
    {
        if (gemsCounterObj is not null)
        {
            targetCoins = targetGems = 0;
            gemsCounterObj.SetActive(false);
            coinsCounterObj?.SetActive(false);
        }
        // Kept in a field so that OnDestroy unsubscribes from this same object, even if the static
        // instance has changed by then.
        _end = CannonEndGameBehaviour.instance;
        if (_end is null) return;
        _end.CoinsRewardAmountChanged += HandleCoins;
        _end.GemsRewardAmountChanged += HandleGems;
    }

    protected override void OnDestroy()
    {
        if (_end is null) return;
        _end.CoinsRewardAmountChanged -= HandleCoins;
        _end.GemsRewardAmountChanged -= HandleGems;
    }

    private void HandleCoins(int i)
    {
        if (i <= 0) return;
        // Two coroutines left running would both advance the same number and count too fast.
        StopCoroutine(_coins);
        targetCoins = i;
        _coins = StartCoroutine(Count(true));
        Show(coinsCounterObj);
    }

    private void HandleGems(int i)
    {
        if (i <= 0) return;
        StopCoroutine(_gems);
        targetGems = i;
        _gems = StartCoroutine(Count(false));
        Show(gemsCounterObj);
    }

    private void Show(GameObject? counter)
    {
        // With isTurningAllCounters set, the first reward of either kind shows the shared object
        // instead of its own counter.
        var o = isTurningAllCounters ? turnOnAllCounters : counter;
        if (o is not null && !o.ActiveSelf) o.SetActive(true);
    }

    /// <summary>One count step: a fifth of what is left, single steps for the last few.</summary>
    public static int Step(int shown, int target)
    {
        int diff = target - shown;
        // The result is at least 1, so a count cannot stall. From 0 to 30 the number runs 6, 10,
        // 14, 17, 19, 21, 22 and then on by ones.
        return diff < 6 ? 1 : diff / 5;
    }

    private System.Collections.IEnumerator Count(bool coins)
    {
        while (coins ? tmpCoins < targetCoins : tmpGems < targetGems)
        {
            if (coins)
            {
                tmpCoins = Math.Min(tmpCoins + Step(tmpCoins, targetCoins), targetCoins);
                if (coinsCounter is not null) coinsCounter.SetNumber(tmpCoins);
            }
            else
            {
                tmpGems = Math.Min(tmpGems + Step(tmpGems, targetGems), targetGems);
                if (gemsCounter is not null) gemsCounter.SetNumber(tmpGems);
            }
            yield return null;
        }
    }
}
