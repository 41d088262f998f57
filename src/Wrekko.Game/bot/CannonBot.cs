/*
 * Drives the cannon mode from two sides: Update reads the game's state and decides what to do, and
 * Poll turns the direction flags it leaves behind into key states laid over the wrapped input
 * source. In the menu a RunRecord is opened and the mode entered; in the cannon scene Watch
 * subscribes to events whose handlers fill that record; back in the menu FinishGame closes it and
 * saves the report. Install connects the bot as the engine's input source, without which the
 * aiming keys reach nobody.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Input;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Cannon;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Game.Bot;

/// <summary>
/// Plays cannon games as a person would: enters from the menu (free, for gems, coins or a video, falling back in
/// that order when a way is closed), aims at a seeded pick of the buildings and chests with the arrow keys, fires,
/// takes or turns down the offers, collects the payout and goes back to the maps. Keeps a report of every game.
/// </summary>
public sealed class CannonBot : Component, IInputSource
{
    public static CannonBot? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonBot?> InstanceLocal = new();

    /// <summary>
    /// Zero or less plays on without end; a positive count stops new entries and quits the
    /// application once the report holds that many runs.
    /// </summary>
    public int gamesWanted;
    public string? reportFile;
    public CannonEntry entry = CannonEntry.Free;
    /// <summary>Spread of the aim around the picked target, degrees.</summary>
    public float aimSpread = 2f;
    /// <summary>
    /// The input source the engine had before, polled first so that the bot's keys are laid over
    /// its state.
    /// </summary>
    public IInputSource? inner;

    public RunReport Report { get; } = new();

    private GameRandom _rng = new(0);
    /// <summary>
    /// The open record, made in InMenu or Watch and null again after FinishGame; event handlers
    /// ignore what arrives while it is null.
    /// </summary>
    private RunRecord? _game;
    private int _menuFrames, _aimFrames, _coinsBefore, _gemsBefore;
    /// <summary>
    /// Set by Aim and read by Poll; the four fields below hold what the previous poll passed on.
    /// </summary>
    private bool _left, _right, _up, _down;
    private bool _wasLeft, _wasRight, _wasUp, _wasDown;
    private Vector3? _target;
    private float _yawNoise, _pitchNoise;
    private CannonEndGameBehaviour? _end;
    private ForceOnCannon? _shooter;
    private CannonModeManager? _entries;
    private CannonElementsManager? _elements;
    /// <summary>
    /// Set by Watch, so that the next menu frame knows a game has ended and must be closed.
    /// </summary>
    private bool _inCannon;
    /// <summary>
    /// Which click is already made: 0 none, 1 the payout chosen, 2 an offer answered and waiting
    /// for ClearStepLater. Watch sets it back to 0.
    /// </summary>
    private int _step;

    protected override void Awake()
    {
        instance = this;
        var seed = GameEngine.Current?.Random.Seed ?? 0;
        // Derived from the engine's seed, so the same seed gives the same sequence of draws: seed
        // 0 becomes 29, seed 1 becomes 7936.
        _rng = new GameRandom(seed * 7907 + 29);
        Report.Seed = seed;
    }

    protected override void OnDestroy()
    {
        Unwatch();
        if (_entries is not null) _entries.Entered -= HandleEntered;
        if (instance == this) instance = null;
    }

    public void Poll(InputState state, long frame)
    {
        inner?.Poll(state, frame);
        Key(state, GameKey.Left, _left, ref _wasLeft);
        Key(state, GameKey.Right, _right, ref _wasRight);
        Key(state, GameKey.Up, _up, ref _wasUp);
        Key(state, GameKey.Down, _down, ref _wasDown);
    }

    private static void Key(InputState state, GameKey k, bool held, ref bool was)
    {
        // A held key is written on every poll. Otherwise a release is written only when the state
        // disagrees with the previous value, so a direction key that inner reports down is cleared
        // once the bot's own was is false.
        if (held || state.GetKey(k) != was) state.SetKey(k, held);
        was = held;
    }

    protected override void Update()
    {
        if (PrivacyDialog.Current is { } dialog) dialog.AcceptAll();
        // An advertisement is dealt with first and ends the frame, so nothing behind it is
        // clicked.
        if (HouseAds.Current is { Showing: HouseAdKind.Rewarded } ads) { ads.WatchToEnd(); return; }
        if (HouseAds.Current is { Showing: HouseAdKind.Interstitial } ia) { ia.Close(); return; }
        if (_entries is null && CannonModeManager.instance is { } m)
        {
            // Subscribed once, when the manager first appears; OnDestroy removes the handler.
            _entries = m;
            m.Entered += HandleEntered;
        }
        if (CannonEndGameBehaviour.instance is { } end) { InCannon(end); return; }
        _left = _right = _up = _down = false;
        if (GameManager.Instance is { } gm) InMenu(gm);
    }

    // ---- the menu -------------------------------------------------------------------------------------------

    private void InMenu(GameManager gm)
    {
        // Must come before the count check below, because it adds the run that may reach
        // gamesWanted.
        if (_inCannon) FinishGame();
        if (gm.gameState != gameState.inMenu || (gamesWanted > 0 && Report.Runs.Count >= gamesWanted)) return;
        var ui = UIAnimationsManager.instance;
        if (ui is null || _entries is null || _entries.Entering) return;
        if (PlayerBot.ClosePopups(ui)) { _menuFrames = 0; return; }
        if (!UIAnimationsManager.IsOpen(ui.menuAnim) || CannonModeUIPanel.instance is null) return;
        // Acts on the twentieth counted frame and then starts again, so an entry that did not lead
        // anywhere is retried after another twenty. Closing a popup restarts the count.
        if (++_menuFrames < 20) return;
        _menuFrames = 0;
        var store = Store.instance;
        if (store is null) return;
        // Read before Enter pays the price, so the gains worked out in FinishGame are net of it.
        _coinsBefore = store.GetPlayerCoins();
        _gemsBefore = store.GetPlayerGems();
        _game = new RunRecord { Index = Report.Runs.Count, Mode = "cannon", Seed = Report.Seed, Map = MapManager.instance?.GetActualMapName() ?? "" };
        if (Report.Runs.Count == 0)
        {
            Report.StartCoins = _coinsBefore;
            Report.StartGems = _gemsBefore;
        }
        // Rotation goes by finished runs, so run index 5 takes way 5 % 4 = 1. The casts here and
        // in Enter need the four ways to be numbered 0 to 3.
        var want = entry == CannonEntry.Rotate ? (CannonEntry)(Report.Runs.Count % 4) : entry;
        Enter(want, store);
    }

    /// <summary>The wanted way in, or the next one that is open: free, gems, coins, then a video.</summary>
    private void Enter(CannonEntry want, Store store)
    {
        var m = _entries!;
        for (int i = 0; i < 4; i++)
        {
            // Wraps round from the wanted way: 2 would give the order 2, 3, 0, 1. Video has no
            // condition, so the search ends when it gets there.
            var e = (CannonEntry)(((int)want + i) % 4);
            switch (e)
            {
                case CannonEntry.Free when m.FreeEntryOpen: m.EnterCannonModeForFree(); return;
                case CannonEntry.Gems when store.GetPlayerGems() >= m.priceInGems: m.EnterWithGems(); return;
                case CannonEntry.Coins when store.GetPlayerCoins() >= m.priceInCoins: m.EnterWithCoins(); return;
                case CannonEntry.Video: m.TryToEnterCannonModeForVideo(); return;
            }
        }
    }

    private void HandleEntered(string how, int coins, int gems)
    {
        if (_game is null) return;
        _game.Entry = how;
        _game.CoinsSpent = coins;
        _game.GemsSpent = gems;
    }

    // ---- the cannon scene -------------------------------------------------------------------------------------

    private void InCannon(CannonEndGameBehaviour end)
    {
        // A different end-game object means a new cannon scene, whose events have to be subscribed
        // to afresh.
        if (end != _end) Watch(end);
        if (_game is null) return;
        // Released each frame and set again only by Aim, so a panel that opens in mid-turn also
        // lets go of the keys.
        _left = _right = _up = _down = false;
        if (end.tutorialPanel is { ActiveInHierarchy: true }) { end.TurnOffTutorialPanel(); return; }
        if (end.oneMoreShotPropositionPanel is { ActiveInHierarchy: true }) { Offer(end); return; }
        if (end.elementsChestPanel is { ActiveInHierarchy: true })
        {
            // Until the next button shows, the bot just waits with the panel open.
            if (CannonElementsPanelOnEndScreen.instance?.nextButton is { ActiveInHierarchy: true }) end.CloseElementsChestPanel();
            return;
        }
        if (end.restartCannonForGemsPanel is { ActiveInHierarchy: true }) { end.RefuseRestart(); return; }
        if (end.endCannonPanel is { ActiveInHierarchy: true })
        {
            // The step lets the payout be chosen once per watched game; an offer answered less
            // than three seconds ago also holds it back.
            if (end.PayoutButtonsShown && !end.isGettingReward && _step == 0)
            {
                _step = 1;
                // Only the choice; HandlePayout overwrites it with the way that was really
                // credited.
                _game.Collect = _rng.Value < 0.5f ? "video" : "free";
                if (_game.Collect == "video") end.GetRewardForVideo();
                else end.GetRewardForFree();
            }
            return;
        }
        Aim(end);
    }

    private void Offer(CannonEndGameBehaviour end)
    {
        if (_step != 0) return;
        _step = 2;
        bool accept = _rng.Value < 0.5f;
        // One panel carries two offers, a further round for the ship or an additional shot, and
        // each has its own way to accept and refuse.
        if (end.shipProposition is { ActiveSelf: true })
        {
            if (accept) CannonCargoActivator.instance?.UnlockShipAgainRound();
            else end.CloseOneMoreShotPropositionPanel();
        }
        else if (accept && CannonRagdollBehaviour.instance is { isAdditionalShotAvailable: true } dummies) dummies.UnlockAdditionalShot();
        else end.RefuseWatchVideoForAdditionalShot();
        // a watched video closes the offer a moment later; a video that did not play leaves it open for another look
        StartCoroutine(ClearStepLater());
    }

    private System.Collections.IEnumerator ClearStepLater()
    {
        yield return WaitForSecondsRealtime.Of(3f);
        // Clears only its own mark, since Watch or a payout may have changed the step during the
        // wait.
        if (_step == 2) _step = 0;
    }

    private void Aim(CannonEndGameBehaviour end)
    {
        // Leaving the aiming state clears the count, so the next aiming phase picks a new target.
        if (CannonManager.Instance?.cannonState != CannonState.aiming || end.FireButton is not { ActiveInHierarchy: true } fire) { _aimFrames = 0; return; }
        var shooter = ForceOnCannon.instance;
        var pipe = shooter?.cannonPipe;
        if (shooter is null || pipe is null) return;
        // Target and noise are drawn once per shot; drawing them each frame would keep moving the
        // aim point.
        if (_aimFrames == 0) PickTarget();
        _aimFrames++;
        if (_target is not { } t) { Fire(fire); return; }
        var from = pipe.Position;
        var d = t - from;
        // Yaw runs from +Z towards +X, so an offset of (1, 0, 1) is 45 degrees. Pitch is negative
        // upwards: (0, 1, 1) gives -45, which is why a positive pitch error presses Down.
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg + _yawNoise;
        float pitch = -MathF.Atan2(d.Y, MathF.Sqrt(d.X * d.X + d.Z * d.Z)) * MathUtil.Rad2Deg + _pitchNoise;
        var f = pipe.Forward;
        float curYaw = MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
        // Rounding can push the component just past 1, where Asin would return NaN.
        float curPitch = -MathF.Asin(MathUtil.Clamp(f.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        // Yaw jumps between 180 and -180, so a raw difference such as 179 - (-179) = 358 has to go
        // through Signed; pitch has no such jump.
        float ey = MathUtil.Signed(yaw - curYaw), ep = pitch - curPitch;
        const float tolerance = 0.8f;
        _right = ey > tolerance;
        _left = ey < -tolerance;
        _down = ep > tolerance;
        _up = ep < -tolerance;
        // the cannon turns within its limits only: a target out of reach is fired at from the nearest aim
        var q = shooter.cannonPipe!.Parent!.LocalRotation;
        // The absolute value is needed because q and -q are the same rotation; a result near 1
        // means the cannon did not turn since the last frame.
        _stillFrames = MathF.Abs(Quaternion.Dot(q, _lastAim)) > 0.9999999f ? _stillFrames + 1 : 0;
        _lastAim = q;
        // The still count carries over from the previous shot, so the first twenty frames are not
        // judged by it.
        bool stuck = _aimFrames > 20 && _stillFrames > 10;
        if ((!_left && !_right && !_up && !_down) || stuck || _aimFrames > 300) Fire(fire);
    }

    private Quaternion _lastAim;
    private int _stillFrames;

    private void Fire(GameObject fire)
    {
        // With the count at 0, a click that does not end the aiming state leads to a new target on
        // the next frame.
        _left = _right = _up = _down = false;
        _aimFrames = 0;
        fire.GetComponent<Button>()?.Click();
    }

    private void PickTarget()
    {
        var targets = new List<Vector3>();
        if (CannonChestsManager.instance is { } chests)
            foreach (var c in chests.goldChests)
                if (!c.isRewardGivenAlready && c.GameObject.ActiveInHierarchy) targets.Add(c.Transform.Position + new Vector3(0f, 0.6f, 0f));
        foreach (var c in CannonElementsManager.instance?.elementChests ?? [])
            if (!c.isRewardGivenAlready && c.GameObject.ActiveInHierarchy) targets.Add(c.Transform.Position + new Vector3(0f, 0.6f, 0f));
        foreach (var b in FindAll<CannonActivateWholeSegment>())
            if (!b.isActivated && b.GameObject.ActiveInHierarchy) targets.Add(b.Transform.Position + new Vector3(0f, 1.5f, 0f));
        // Every remaining target has the same chance; with none left the target is null and Aim
        // fires straight ahead as the cannon stands.
        _target = targets.Count == 0 ? null : Lead(targets[_rng.Range(0, targets.Count)]);
        _yawNoise = Gaussian() * aimSpread;
        // Half the sideways spread: the default of 2 gives standard deviations of 2 degrees in yaw
        // and 1 in pitch.
        _pitchNoise = Gaussian() * aimSpread * 0.5f;
    }

    // a target on the passing ship moves while the dummy flies: aim where it will be
    private static Vector3 Lead(Vector3 target)
    {
        if (FindAll<ShipCruise>().FirstOrDefault() is not { } ship || !ship.GameObject.ActiveInHierarchy) return target;
        var deck = ship.Transform;
        // Measured flat, ignoring height: a target more than 20 units from the ship is taken as
        // standing still.
        if (Vector3.Distance(new Vector3(target.X, 0f, target.Z), new Vector3(deck.Position.X, 0f, deck.Position.Z)) > 20f) return target;
        // Flight time is the target's distance from the world origin at 38 units a second: 76
        // units give 2 seconds, and a ship speed of 5 then moves the aim 10 units along its
        // forward.
        float time = target.Length() / 38f;
        return target + deck.Forward * ship.speed * time;
    }

    private static List<T> FindAll<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found);
        return found;
    }

    // ---- bookkeeping ----------------------------------------------------------------------------------------------

    private void Watch(CannonEndGameBehaviour end)
    {
        // Comes first because it drops the old subscriptions, which would otherwise count twice,
        // and also clears the fields set below.
        Unwatch();
        _end = end;
        _inCannon = true;
        _step = 0;
        // a game the bot did not enter itself (already under way) is still played and reported
        _game ??= new RunRecord { Index = Report.Runs.Count, Mode = "cannon", Seed = Report.Seed, Entry = "none" };
        end.PayoutCredited += HandlePayout;
        _shooter = ForceOnCannon.instance;
        if (_shooter is not null)
        {
            _shooter.AdditionalShotPerformed += HandleExtraShot;
            _shooter.LastShotPerformed += HandleShot;
        }
        _dummies = CannonRagdollBehaviour.instance;
        if (_dummies is not null) _dummies.IndexOfRagdollChanged += HandleNextLoaded;
        _elements = CannonElementsManager.instance;
        if (_elements is not null) _elements.ElementWon += HandleElementWon;
        if (_game is not null)
        {
            _game.Variant = (CannonSceneryVariantManager.instance?.GetSceneryVariant() ?? SceneryVariant.var_a).ToString();
            _game.Shots = 0; _game.ExtraShots = 0; _game.Hits = 0; _game.Chests = 0; _game.ElementsWon = 0;
            _game.Entry ??= "none";
        }
    }

    /// <summary>
    /// Mirrors the subscriptions in Watch, so an event added there needs its removal here. With
    /// nothing watched it changes nothing.
    /// </summary>
    private void Unwatch()
    {
        if (_end is not null) _end.PayoutCredited -= HandlePayout;
        if (_shooter is not null)
        {
            _shooter.AdditionalShotPerformed -= HandleExtraShot;
            _shooter.LastShotPerformed -= HandleShot;
        }
        if (_dummies is not null) _dummies.IndexOfRagdollChanged -= HandleNextLoaded;
        _dummies = null;
        if (_elements is not null) _elements.ElementWon -= HandleElementWon;
        _end = null; _shooter = null; _elements = null;
    }

    private void HandlePayout(int coins, int gems, bool video)
    {
        if (_game is null) return;
        // Amounts add up over several payouts, while hits and chests are replaced by the latest
        // state.
        _game.PaidCoins += coins;
        _game.PaidGems += gems;
        _game.Collect = video ? "video" : "free";
        // the game as it stood at the payout
        if (_end is { } end) _game.Hits = end.hitsCount;
        _game.Chests = OpenedChests();
    }

    /// <summary>
    /// Counts chests by their reward flag; a missing manager counts as no chests.
    /// </summary>
    private static int OpenedChests()
    {
        int n = 0;
        if (CannonChestsManager.instance is { } chests)
            foreach (var c in chests.goldChests) if (c.isRewardGivenAlready) n++;
        foreach (var c in CannonElementsManager.instance?.elementChests ?? []) if (c.isRewardGivenAlready) n++;
        return n;
    }

    private CannonRagdollBehaviour? _dummies;

    // a normal shot loads the next dummy, and the last one announces itself
    private void HandleNextLoaded(int index) { if (_game is not null) _game.Shots++; }
    /// <summary>
    /// With three dummies, two load events and this last one make three shots.
    /// </summary>
    private void HandleShot() { if (_game is not null) _game.Shots++; }

    private void HandleExtraShot() { if (_game is not null) _game.ExtraShots++; }
    private void HandleElementWon(Element e) { if (_game is not null) _game.ElementsWon++; }

    private void FinishGame()
    {
        _inCannon = false;
        Unwatch();
        if (_game is null) return;
        var store = Store.instance;
        _game.WalletCoins = store?.GetPlayerCoins() ?? 0;
        _game.WalletGems = store?.GetPlayerGems() ?? 0;
        // Starting at 500, paying 100 and collecting 250 leaves 650 in the wallet and a gain of
        // 150.
        _game.CoinsGained = _game.WalletCoins - _coinsBefore;
        _game.GemsGained = _game.WalletGems - _gemsBefore;
        Report.Runs.Add(_game);
        _game = null;
        Report.Coins = store?.GetPlayerCoins() ?? 0;
        Report.Gems = store?.GetPlayerGems() ?? 0;
        Save();
        if (gamesWanted > 0 && Report.Runs.Count >= gamesWanted) Application.Quit();
    }

    /// <summary>
    /// Writes finished games only: a record still open is not yet in Report.Runs and is left out.
    /// </summary>
    protected override void OnApplicationQuit() => Save();

    public void Save()
    {
        if (string.IsNullOrEmpty(reportFile)) return;
        // A file that cannot be written is logged and play goes on; other exceptions pass through.
        try { Report.Write(reportFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"cannon report not written: {e.Message}"); }
    }

    private float Gaussian()
    {
        // Box-Muller transform of two uniform draws. The floor keeps the logarithm finite and
        // limits the result to about 5.3 either way.
        float u1 = MathF.Max(_rng.Value, 1e-6f), u2 = _rng.Value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
    }

    /// <summary>Puts a cannon bot on the engine: it lives across scene loads and feeds the aiming keys.</summary>
    public static CannonBot Install(GameEngine engine, int games, string? reportFile, CannonEntry entry = CannonEntry.Free)
    {
        var go = new GameObject("CannonBot");
        GameObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<CannonBot>();
        bot.gamesWanted = games;
        bot.reportFile = reportFile;
        bot.entry = entry;
        // Must be read before the next line replaces it, or the bot would hold itself as inner and
        // Poll would call itself without end.
        bot.inner = engine.InputSource;
        engine.InputSource = bot;
        return bot;
    }
}
