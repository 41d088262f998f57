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
        for (int k = 0; k < iconsForCounter.Length; k++) iconsForCounter[k].SetActive(k >= shotsLeft);
    }

    private void HandleLastShot()
    {
        if (counter is not null) counter.Value = "0/" + maxShootsAmount;
        foreach (var icon in iconsForCounter) icon.SetActive(false);
    }
}
