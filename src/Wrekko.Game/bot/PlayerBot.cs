using Wrekko.Engine;

namespace Wrekko.Game;

/// <summary>
/// Plays as a person would: answers the privacy dialog, closes popups, upgrades boosts it can afford, starts runs
/// with a tap on the arrow (a seeded spread around the centre), and steers to keep the car on the road. Keeps a
/// report of every run and stops after the runs it was asked for.
/// </summary>
public sealed class PlayerBot : Component, IInputSource
{
    public int runsWanted;
    public string? reportFile;
    /// <summary>Random steering on top of the road-keeping, for soak runs.</summary>
    public float steeringNoise;
    /// <summary>Spread of the arrow tap around the centre.</summary>
    public float arrowSpread = 0.2f;

    public RunReport Report { get; } = new();
    public IInputSource? inner;

    private GameRandom _rng = new(0);
    private RunRecord? _run;
    private float _runStart, _arrowTarget = float.NaN, _noise, _noiseTimer;
    private int _coinsAtStart, _gemsAtStart, _menuFrames;
    private bool _left, _right, _wasLeft, _wasRight;
    private GameManager? _watched;

    public static PlayerBot? instance;

    protected override void Awake()
    {
        instance = this;
        var seed = GameEngine.Current?.Random.Seed ?? 0;
        _rng = new GameRandom(seed * 7919 + 17);
        Report.Seed = seed;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void Poll(InputState state, long frame)
    {
        inner?.Poll(state, frame);
        if (_left || state.GetKey(GameKey.Left) != _wasLeft) state.SetKey(GameKey.Left, _left);
        if (_right || state.GetKey(GameKey.Right) != _wasRight) state.SetKey(GameKey.Right, _right);
        _wasLeft = _left;
        _wasRight = _right;
    }

    protected override void Update()
    {
        if (PrivacyDialog.Current is { } dialog) dialog.AcceptAll();
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (gm != _watched)
        {
            if (_watched is not null) _watched.gameStateChanged -= HandleState;
            gm.gameStateChanged += HandleState;
            _watched = gm;
        }
        switch (gm.gameState)
        {
            case gameState.inMenu: InMenu(gm); break;
            case gameState.driving: Drive(); break;
            default: _left = _right = false; break;
        }
    }

    private void InMenu(GameManager gm)
    {
        _left = _right = false;
        if (Report.Runs.Count >= runsWanted && runsWanted > 0) return;
        var ui = UIAnimationsManager.instance;
        if (ui is null) return;
        if (ClosePopups(ui)) { _menuFrames = 0; return; }
        if (!UIAnimationsManager.IsOpen(ui.menuAnim) || gm.cameraAnimator?.CurrentState == "IntroCam") return;
        if (++_menuFrames < 20) return; // a person looks at the menu for a moment

        if (TryUpgrade()) return;

        var holder = ArrowBoostOnTap.instance;
        var arrow = holder?.bar is { GameObject.ActiveInHierarchy: true, canTap: true } b ? b
            : holder?.tachometer is { GameObject.ActiveInHierarchy: true, canTap: true } t ? t : null;
        if (arrow?.slider is { } slider)
        {
            if (float.IsNaN(_arrowTarget)) _arrowTarget = MathUtil.Clamp(Gaussian() * arrowSpread, -1f, 1f);
            if (MathF.Abs(slider.Value - _arrowTarget) > 0.03f && _menuFrames < 600) return;
            BeginRecord(gm);
            _run!.ArrowValue = slider.Value;
            arrow.TapOnArrowBoost();
        }
        else
        {
            BeginRecord(gm);
            gm.OnButtonBackgroundClick();
        }
        _arrowTarget = float.NaN;
        _menuFrames = 0;
        if (gm.gameState != gameState.driving) _run = null;
    }

    private static bool ClosePopups(UIAnimationsManager ui)
    {
        if (UIAnimationsManager.IsOpen(ui.nextLvlPopup)) { ui.HidePanel(ui.nextLvlPopup); ui.ShowPanel(ui.menuAnim); return true; }
        if (UIAnimationsManager.IsOpen(ui.restartProgressPopup)) { ui.HidePanel(ui.restartProgressPopup); GameManager.Instance?.RestartAfterProgressRestartedPopup(); return true; }
        if (UIAnimationsManager.IsOpen(ui.informationPopup)) { ui.HidePanel(ui.informationPopup); ui.tmpAnimator = ui.menuAnim; return true; }
        if (UIAnimationsManager.IsOpen(ui.chooseLevelAnim)) { ui.HidePanel(ui.chooseLevelAnim); return true; }
        return false;
    }

    private bool TryUpgrade()
    {
        var bm = BoostsManager.instance;
        var store = Store.instance;
        if (bm is null || store is null) return false;
        Boost? cheapest = null;
        foreach (var b in bm.boosts)
            if (b.GetActualPrice() <= store.GetPlayerCoins() && (cheapest is null || b.GetActualPrice() < cheapest.GetActualPrice())) cheapest = b;
        if (cheapest is null) return false;
        int before = store.GetPlayerCoins();
        bm.UpgradeBoost(cheapest.boostType);
        _pendingSpent += before - store.GetPlayerCoins();
        _pendingUpgrades.Add(cheapest.boostType.ToString());
        return true;
    }

    private int _pendingSpent;
    private readonly List<string> _pendingUpgrades = new();

    private void BeginRecord(GameManager gm)
    {
        _run = new RunRecord
        {
            Index = Report.Runs.Count,
            Map = MapManager.instance?.GetActualMapName() ?? "",
            Car = PlayerPrefs.GetString("vehType_as_test_default", "CHALLENGER"),
            Seed = Report.Seed,
            CoinsSpent = _pendingSpent,
            Upgrades = new List<string>(_pendingUpgrades),
        };
        _pendingSpent = 0;
        _pendingUpgrades.Clear();
        _runStart = Time.ElapsedTime;
        _coinsAtStart = Store.instance?.GetPlayerCoins() ?? 0;
        _gemsAtStart = Store.instance?.GetPlayerGems() ?? 0;
        _ = gm;
    }

    private void Drive()
    {
        var car = RearWheelDrive.instance;
        if (car is null) return;
        var p = car.Transform.Position;
        float yaw = MathUtil.Signed(car.Transform.EulerAngles.Y);
        _noiseTimer -= Time.DeltaTime;
        if (_noiseTimer <= 0f)
        {
            _noise = steeringNoise > 0f ? Gaussian() * steeringNoise : 0f;
            _noiseTimer = 0.3f + _rng.Value * 0.5f;
        }
        // where the car will be in half a second, by its heading: steer that back to the centre line
        float ahead = p.X + MathF.Sin(yaw * MathUtil.Deg2Rad) * 8f + _noise;
        bool left = ahead > 0.4f, right = ahead < -0.4f;
        if (_run is not null && ((left && !_left) || (right && !_right))) _run.SteeringInputs++;
        _left = left;
        _right = right;
    }

    private void HandleState(gameState s)
    {
        if (_run is null) return;
        _run.States.Add(new StateMark(s.ToString(), Time.ElapsedTime - _runStart));
        if (s == gameState.dollStopped && EasySuspension.instance?.ragDollForceOnStart?.rig is { } rig)
            _run.Distance = MathF.Max(0f, rig.Position.Z - CourseBuilder.RampEndZ);
        if (s != gameState.inMenu) return;
        _run.CoinsGained = (Store.instance?.GetPlayerCoins() ?? 0) - _coinsAtStart;
        _run.GemsGained = (Store.instance?.GetPlayerGems() ?? 0) - _gemsAtStart;
        Report.Runs.Add(_run);
        _run = null;
        Report.Coins = Store.instance?.GetPlayerCoins() ?? 0;
        Report.Gems = Store.instance?.GetPlayerGems() ?? 0;
        Save();
        if (runsWanted > 0 && Report.Runs.Count >= runsWanted) Application.Quit();
    }

    protected override void OnApplicationQuit() => Save();

    public void Save()
    {
        if (string.IsNullOrEmpty(reportFile)) return;
        try { Report.Write(reportFile); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"run report not written: {e.Message}"); }
    }

    private float Gaussian()
    {
        float u1 = MathF.Max(_rng.Value, 1e-6f), u2 = _rng.Value;
        return MathF.Sqrt(-2f * MathF.Log(u1)) * MathF.Cos(2f * MathF.PI * u2);
    }

    /// <summary>Puts a bot on the engine: it lives across scene loads and feeds the car's steering keys.</summary>
    public static PlayerBot Install(GameEngine engine, int runs, string? reportFile, float steeringNoise = 0f)
    {
        var go = new GameObject("PlayerBot");
        GameObject.DontDestroyOnLoad(go);
        var bot = go.AddComponent<PlayerBot>();
        bot.runsWanted = runs;
        bot.reportFile = reportFile;
        bot.steeringNoise = steeringNoise;
        bot.inner = engine.InputSource;
        engine.InputSource = bot;
        return bot;
    }
}
