/*
 * Supplies the dummies for one cannon game. SetCannonRagdollInformation hands a prepared dummy to
 * ForceOnCannon and raises CannonLoaded; RaiseRagdollIndex moves on to the next and, on reaching
 * the last normal one, raises LastRagdollShot and announces whether an extra shot is on offer.
 * UnlockAdditionalShot turns a watched video into a reloaded dummy and raises PrepareToShoot. Two
 * indices run side by side: ragdollCounterIndex counts normal shots and stops at maxRagdollsToUse
 * - 1, while ragdollIndex picks the dummy for an extra shot.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The dummy manager: which prepared dummy is loaded, how many normal and extra shots were fired, and the gravity
/// of the dummy fired last.
/// </summary>
public sealed class CannonRagdollBehaviour : Component
{
    public static CannonRagdollBehaviour? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonRagdollBehaviour?> InstanceLocal = new();

    public CannonRagdollInformationKeeper[] cannonRagdollsInfKeeperArray = Array.Empty<CannonRagdollInformationKeeper>();
    /// <summary>
    /// Its length caps how many bodies the two gravity methods below touch; they fill or read its
    /// slots but do not resize it.
    /// </summary>
    public Rigidbody[] rigids = Array.Empty<Rigidbody>();
    public bool rigidsOn;
    public int ragdollCounterIndex;
    public int maxRagdollsToUse = 3;
    public int additionalShotsIndex;
    public int maxAdditionalShots = 1;
    public bool isAdditionalShotAvailable;
    public bool isInfinite;
    public int ragdollIndex;

    public event Action<int>? AdditionalShotIndexChanged;
    public event Action<bool>? AdditionalShotAvailable;
    public event Action<int>? IndexOfRagdollChanged;
    public event Action? LastRagdollShot;
    public event Action? CannonLoaded;
    public event Action? PrepareToShoot;

    private readonly RewardedVideo _video = new();

    protected override void Awake()
    {
        additionalShotsIndex = 0;
        ragdollCounterIndex = 0;
        ragdollIndex = 0;
        instance = this;
    }

    protected override void OnDestroy()
    {
        _video.Abandon();
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        SetCannonRagdollInformation();
        // a one-shot game: the first dummy is already the last, or the game would never reach its end
        if (maxRagdollsToUse <= 1)
        {
            OnLastShoot();
            CheckAdditionalIndex();
        }
    }

    public void RaiseRagdollIndex()
    {
        ragdollIndex++;
        // With 3 dummies the counter runs 0, 1, 2. The call that reaches 2 announces the last shot
        // and the offer, then loads that dummy; a further call only announces the offer again.
        if (ragdollCounterIndex >= maxRagdollsToUse - 1)
        {
            CheckAdditionalIndex();
            return;
        }
        ragdollCounterIndex++;
        if (ragdollIndex >= cannonRagdollsInfKeeperArray.Length) ragdollIndex = 0;
        OnRagdollIndexChanged();
        if (ragdollCounterIndex >= maxRagdollsToUse - 1)
        {
            OnLastShoot();
            CheckAdditionalIndex();
        }
        SetCannonRagdollInformation();
    }

    public void IncreaseAdditionalShotIndex()
    {
        // Uses up one extra shot: with a maximum of 1 the count becomes 1, 1 < 1 is false, and the
        // offer closes unless isInfinite is set.
        additionalShotsIndex++;
        ragdollIndex++;
        if (ragdollIndex >= cannonRagdollsInfKeeperArray.Length) ragdollIndex = 0;
        OnAdditionalShotAvailable(isInfinite || additionalShotsIndex < maxAdditionalShots);
    }

    public void CheckAdditionalIndex() => OnAdditionalShotAvailable(isInfinite || additionalShotsIndex < maxAdditionalShots);

    /// <summary>The accept button of the one-more-shot offer: a video for one more dummy.</summary>
    public void UnlockAdditionalShot()
    {
        // Needs an open offer and no video already pending. Only a success callback is passed, so
        // a cancelled video changes nothing here.
        if (!isAdditionalShotAvailable || _video.Waiting) return;
        _video.Show(nameof(adVariants.COINS_MULTIPLIER_ON_SUMMARY), HandleVideoSuccess);
    }

    private void HandleVideoSuccess()
    {
        ORVEX.SendEvent("CANNON_VIDEO_FOR_ADDITIONAL_SHOT");
        if (CannonEndGameBehaviour.instance is { } end)
        {
            end.CloseOneMoreShotPropositionPanel();
            end.FireButton?.SetActive(true);
            if (Cannon_SharkCamActivator.instance is { } shark) shark.isActivated = false;
        }
        CannonCameraSetResolution.instance?.TurnOnScope();
        if (CannonSceneryVariantManager.instance?.GetSceneryVariant() is SceneryVariant.var_ship or SceneryVariant.var_ship_b)
            CannonCargoActivator.instance?.ResetShipIfItsOverTrigger();
        if (ragdollIndex >= 0 && ragdollIndex < cannonRagdollsInfKeeperArray.Length)
        {
            // The dummy goes back to the barrel before it is handed to the cannon, since an
            // earlier shot may have left it elsewhere.
            SetRagdollPositionToStart(cannonRagdollsInfKeeperArray[ragdollIndex]);
            SetCannonRagdollInformation(ragdollIndex);
        }
        // Raised last, when the panel is closed and the reload has been attempted, so listeners do
        // not act on the old shot.
        OnPrepareToShoot();
    }

    public void SetCannonRagdollInformation() => SetCannonRagdollInformation(ragdollCounterIndex);

    public void SetCannonRagdollInformation(int i)
    {
        // A bad index is logged and changes nothing: the loaded dummy and rigidsOn stay, and
        // CannonLoaded is not raised.
        if (i < 0 || i >= cannonRagdollsInfKeeperArray.Length)
        {
            Log.Error($"CannonRagdollBehaviour: no prepared dummy {i} (there are {cannonRagdollsInfKeeperArray.Length}).");
            return;
        }
        ForceOnCannon.instance?.SetRagdollInformation(cannonRagdollsInfKeeperArray[i]);
        rigidsOn = false;
        OnCannonLoaded();
    }

    public void SetRagdollPositionToStart(CannonRagdollInformationKeeper keeper)
    {
        // If the keeper sits on this object, switching it off runs its OnDisable, which stops a
        // pending gravity coroutine that would otherwise unparent the dummy after its return.
        keeper.ragdollObjectMain.SetActive(false);
        keeper.ReturnToBarrel();
        // ReturnToBarrel places the keeper's own transform; the launch body can have moved
        // relative to its parent in flight, so it is centred separately.
        keeper.ragdollRigidbodyToShoot.Transform.LocalPosition = Vector3.Zero;
    }

    public void SetRigidsAndSetGravityToFalse(Rigidbody[] given)
    {
        // The shorter array sets the count: 12 given bodies against 10 slots change and record
        // only the first 10.
        int n = Math.Min(rigids.Length, given.Length);
        for (int i = 0; i < n; i++)
        {
            given[i].UseGravity = false;
            rigids[i] = given[i];
        }
    }

    /// <summary>
    /// Works on the caller's bodies rather than the recorded ones, so a dummy whose keeper's delay
    /// runs out late regains gravity even if rigids already holds another's.
    /// </summary>
    public void SetGravityToTrue(Rigidbody[] given)
    {
        int n = Math.Min(rigids.Length, given.Length);
        for (int i = 0; i < n; i++) given[i].UseGravity = true;
    }

    /// <summary>True for a body of the dummy now in play; a body outside any cannon dummy counts as it (other uses of the hit).</summary>
    public bool IsCurrent(Rigidbody? body)
    {
        // The recorded bodies are checked first because they can belong to a keeper too, and the
        // loop below would then reject them.
        if (body is null || Array.IndexOf(rigids, body) >= 0) return true;
        foreach (var keeper in cannonRagdollsInfKeeperArray)
            if (keeper is not null && Array.IndexOf(keeper.rigidbodies, body) >= 0) return false;
        return true;
    }

    public void TurnOnRigids(bool b)
    {
        // Acts once per loaded dummy: later calls are ignored, whatever their argument, until
        // SetCannonRagdollInformation clears the flag.
        if (rigidsOn) return;
        rigidsOn = true;
        foreach (var rb in rigids)
            if (rb is not null) rb.UseGravity = b;
    }

    public void OnPrepareToShoot() => PrepareToShoot?.Invoke();
    public void OnCannonLoaded() => CannonLoaded?.Invoke();
    public void OnLastShoot() => LastRagdollShot?.Invoke();
    /// <summary>
    /// Sends the normal-shot counter, not ragdollIndex, which also moves with extra shots and
    /// wraps.
    /// </summary>
    public void OnRagdollIndexChanged() => IndexOfRagdollChanged?.Invoke(ragdollCounterIndex);
    public void OnAdditionalIndexChanged() => AdditionalShotIndexChanged?.Invoke(additionalShotsIndex);

    public void OnAdditionalShotAvailable(bool available)
    {
        // Stored before the event, so a handler that calls UnlockAdditionalShot at once meets the
        // new value.
        isAdditionalShotAvailable = available;
        AdditionalShotAvailable?.Invoke(available);
    }
}
