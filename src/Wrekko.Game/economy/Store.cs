/*
 * Holds the two balances, playerCoins and playerGems, loading them in Awake and writing each
 * change to the preferences. A change goes through Add, then a save that also raises the event,
 * then the read-out. After a payout tmpCoins or tmpGems trails the real balance and a per-frame
 * count-up raises it until both match, so game rules must read the player fields and never the tmp
 * ones. Each count-up exists twice: as a kept CountUp object that is rewound, and as a coroutine
 * for a payout that lands while that object is still running.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Economy;

/// <summary>The wallet: coins and gems, saved at once, counted up on the read-outs, announced on every change.</summary>
public sealed class Store : Component
{
    public static Store? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<Store?> InstanceLocal = new();

    public int playerCoins;
    public Text? playerCoinsTxt;
    public int tmpCoins;
    public int playerGems;
    public Text? playerGemsTxt;
    public int tmpGems;

    public event Action<int>? CoinsAmountChanged;
    public event Action<int>? GemsAmountChanged;

    protected override void Awake()
    {
        instance = this;
        playerCoins = PlayerPrefs.GetInt("playerCoins", 0);
        tmpCoins = playerCoins;
        ShowCoins(playerCoins);
        playerGems = PlayerPrefs.GetInt("playerGems", 0);
        tmpGems = playerGems;
        ShowGems(playerGems);
    }

    protected override void Start() => BoostsManager.instance?.SetRandomUpgradeForVideo();

    protected override void OnDestroy()
    {
        // Clears the slot only while it still holds this object, so a newer Store that has already
        // registered in Awake stays reachable.
        if (instance == this) instance = null;
    }

    public int GetPlayerCoins() => playerCoins;
    public int GetPlayerGems() => playerGems;
    public bool HaveEnoughCoins(int x) => playerCoins >= x;
    public bool HaveEnoughGems(int x) => playerGems >= x;

    public void AddCoins(int x)
    {
        // The count starts from the balance before this payout, so one still running jumps to its
        // own total first. With 100 coins and x = 50, tmpCoins is 100 and playerCoins 150.
        tmpCoins = playerCoins;
        playerCoins = Add(playerCoins, x);
        SaveCoins();
        // a payout each run: the count-up is a kept routine, unless one is still counting
        if (_coinsUpRun.IsRunning) StartCoroutine(CountCoinsUp());
        else { (_coinsUp ??= new CountUp(this, gems: false)).Begin(); _coinsUpRun = StartReusableSequence(_coinsUp); }
        BoostsManager.instance?.SetRandomUpgradeForVideo();
        // while the count-up runs the read-out shows its progress, not the total it is heading for
        if (tmpCoins >= playerCoins) ShowCoins(playerCoins);
    }

    public void DecreaseCoins(int x)
    {
        // This only subtracts; the caller checks the balance first, as Element does before it
        // buys.
        playerCoins = Add(playerCoins, -x);
        // Lowers the running count to the new total so it can't end above the balance. With the
        // count at 120 on its way to 150, spending 40 leaves 110; tmpCoins drops to 110 and the
        // count stops.
        tmpCoins = Math.Min(tmpCoins, playerCoins);
        SaveCoins();
        BoostsManager.instance?.SetRandomUpgradeForVideo();
        ShowCoins(playerCoins);
    }

    public void AddGems(int x)
    {
        tmpGems = playerGems;
        playerGems = Add(playerGems, x);
        SaveGems();
        if (_gemsUpRun.IsRunning) StartCoroutine(CountGemsUp());
        else { (_gemsUp ??= new CountUp(this, gems: true)).Begin(); _gemsUpRun = StartReusableSequence(_gemsUp); }
        if (tmpGems >= playerGems) ShowGems(playerGems);
    }

    public void DecreaseGems(int x)
    {
        playerGems = Add(playerGems, -x);
        tmpGems = Math.Min(tmpGems, playerGems);
        SaveGems();
        ShowGems(playerGems);
    }

    /// <summary>Removes all coins; gems stay.</summary>
    public void ResetProgress() => DecreaseCoins(playerCoins);

    // a payout that would overflow saturates instead of wrapping to a negative wallet
    private static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    private void SaveCoins()
    {
        // Listeners run before the preference is written, so they must use the amount they are
        // given, not read the key back.
        CoinsAmountChanged?.Invoke(playerCoins);
        PlayerPrefs.SetInt("playerCoins", playerCoins);
    }

    private void SaveGems()
    {
        GemsAmountChanged?.Invoke(playerGems);
        PlayerPrefs.SetInt("playerGems", playerGems);
    }

    private System.Collections.IEnumerator CountCoinsUp()
    {
        // A tenth of the gap, at least 1, so small payouts still move. A gap of 95 gives 9: ten
        // frames add 90, and the eleventh is cut to the last 5 by Math.Min.
        int step = Math.Max((playerCoins - tmpCoins) / 10, 1);
        while (tmpCoins < playerCoins)
        {
            tmpCoins = Math.Min(tmpCoins + step, playerCoins);
            ShowCoins(tmpCoins);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private System.Collections.IEnumerator CountGemsUp()
    {
        int diff = playerGems - tmpGems;
        // Gems count in fifths. A gap of 5 gives step 1 and five frames; a gap of 23 gives step 4,
        // so five frames add 20 and a sixth adds 3.
        int step = diff < 6 ? 1 : diff / 5;
        while (tmpGems < playerGems)
        {
            tmpGems = Math.Min(tmpGems + step, playerGems);
            ShowGems(tmpGems);
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private CountUp? _coinsUp, _gemsUp;
    /// <summary>
    /// These handles tell whether the kept object is busy. It has a single _step and _begun, so it
    /// can't serve two runs at once and must not be rewound midway.
    /// </summary>
    private SequenceHandle _coinsUpRun, _gemsUpRun;

    /// <summary>The steps of <see cref="CountCoinsUp"/> or <see cref="CountGemsUp"/> as an object that can run again.</summary>
    private sealed class CountUp(Store s, bool gems) : System.Collections.IEnumerator
    {
        private int _step;
        private bool _begun;

        public void Begin() => _begun = false;

        public object? Current => WaitForEndOfFrame.Instance;

        public bool MoveNext()
        {
            // The step is worked out on the first move after Begin, once AddCoins or AddGems has
            // set both amounts, and then stays fixed for the run.
            if (!_begun)
            {
                _begun = true;
                if (gems)
                {
                    int diff = s.playerGems - s.tmpGems;
                    _step = diff < 6 ? 1 : diff / 5;
                }
                else _step = Math.Max((s.playerCoins - s.tmpCoins) / 10, 1);
            }
            if (gems)
            {
                if (s.tmpGems >= s.playerGems) return false;
                s.tmpGems = Math.Min(s.tmpGems + _step, s.playerGems);
                s.ShowGems(s.tmpGems);
                return true;
            }
            if (s.tmpCoins >= s.playerCoins) return false;
            s.tmpCoins = Math.Min(s.tmpCoins + _step, s.playerCoins);
            s.ShowCoins(s.tmpCoins);
            return true;
        }

        public void Reset() => _begun = false;
    }

    private void ShowCoins(int v)
    {
        if (playerCoinsTxt is not null) playerCoinsTxt.SetNumber(v);
    }

    private void ShowGems(int v)
    {
        if (playerGemsTxt is not null) playerGemsTxt.SetNumber(v);
    }
}
