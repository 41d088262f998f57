using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Cannon;

/// <summary>How many dummies are left: "2/3" or a row of icons, one per dummy still in the cannon.</summary>
public sealed class CannonBallsCounter : Component
{
    public Text? counter;
    public bool usingIconCounter;
    public GameObject? textCounter, iconsCounter;
    public GameObject[] iconsForCounter = Array.Empty<GameObject>();
    public int maxShootsAmount;
    /// <summary>The pill behind the icons (its left edge stays put): sized to the icons still shown.</summary>
    public RectTransform? pill;
    public float iconSlot = 90f, iconInset = 60f;

    private CannonRagdollBehaviour? _dummies;
    private ForceOnCannon? _shooter;

    protected override void Awake()
    {
        foreach (var icon in iconsForCounter) icon.SetActive(true);
        iconsCounter?.SetActive(usingIconCounter);
        textCounter?.SetActive(!usingIconCounter);
    }

    protected override void Start()
    {
        _dummies = CannonRagdollBehaviour.instance;
        if (_dummies is not null)
        {
            maxShootsAmount = _dummies.maxRagdollsToUse;
            _dummies.IndexOfRagdollChanged += RefreshData;
            RefreshData(0);
        }
        _shooter = ForceOnCannon.instance;
        if (_shooter is not null) _shooter.LastShotPerformed += HandleLastShot;
    }

    protected override void OnDestroy()
    {
        if (_dummies is not null) _dummies.IndexOfRagdollChanged -= RefreshData;
        if (_shooter is not null) _shooter.LastShotPerformed -= HandleLastShot;
    }

    /// <summary><paramref name="shotsLeft"/> is, despite its name, the number of dummies already fired.</summary>
    public void RefreshData(int shotsLeft)
    {
        if (counter is not null) counter.Value = (maxShootsAmount - shotsLeft) + "/" + maxShootsAmount;
        int shown = 0;
        for (int k = 0; k < iconsForCounter.Length; k++)
        {
            bool left = k >= shotsLeft;
            iconsForCounter[k].SetActive(left);
            if (!left) continue;
            // the dummies still in the cannon close up from the left, so the pill never shows an empty stretch
            if (iconsForCounter[k].GetComponent<RectTransform>() is { } rt)
                rt.AnchoredPosition = new Vector2(iconInset + shown * iconSlot, rt.AnchoredPosition.Y);
            shown++;
        }
        FitPill(shown);
    }

    private void HandleLastShot()
    {
        if (counter is not null) counter.Value = "0/" + maxShootsAmount;
        foreach (var icon in iconsForCounter) icon.SetActive(false);
        FitPill(0);
    }

    private void FitPill(int icons)
    {
        if (pill is null || !usingIconCounter) return;
        float w = icons > 0 ? 2f * iconInset + (icons - 1) * iconSlot : 0f;
        pill.SizeDelta = new Vector2(w, pill.SizeDelta.Y);
        if (pill.GetComponent<Image>() is { } bg) bg.Enabled = icons > 0;
    }
}
