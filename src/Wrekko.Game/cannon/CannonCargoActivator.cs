/*
 * Offers the player another pass of the ship and replays it. The ship entering this trigger opens
 * the offer panel through CannonEndGameBehaviour; UnlockShipAgainRound then shows the video, whose
 * success closes the panel and calls ResetShip. The replay itself is the horn and a brief
 * switching off and on of the cargo object.
 */
using Wrekko.Engine.Audio;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The ship sceneries' passing ship: once, early in the game, the player is offered to send it past again for a
/// rewarded video.
/// </summary>
public sealed class CannonCargoActivator : Component
{
    public static CannonCargoActivator? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonCargoActivator?> InstanceLocal = new();

    public const float OverTriggerZ = 170f;

    public Animator? animator;
    public GameObject? cargo;
    public bool isShowOfferAlready;
    public AudioSource? shipHorn;

    private readonly RewardedVideo _video = new();

    protected override void Awake()
    {
        instance = this;
        isShowOfferAlready = false;
    }

    protected override void OnDestroy()
    {
        _video.Abandon();
        if (instance == this) instance = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (isShowOfferAlready || other.GameObject.Layer != Layers.Ship) return;
        // Only while the dummy counter is at 0 or 1, and with an end-game object to show the
        // panel. The flag is set after these checks, so a pass that fails them does not use up the
        // single offer.
        if (CannonRagdollBehaviour.instance is not { ragdollCounterIndex: <= 1 } || CannonEndGameBehaviour.instance is not { } end) return;
        isShowOfferAlready = true;
        end.OpenOneMoreShotPropositionPanelWithShip();
    }

    public void UnlockShipAgainRound()
    {
        // Ignores further presses while a video is pending, so one request runs at a time.
        if (_video.Waiting) return;
        _video.Show(nameof(adVariants.COINS_MULTIPLIER_ON_SUMMARY), HandleVideoSuccess);
    }

    private void HandleVideoSuccess()
    {
        ShowShipAgain();
    }

    public void ShowShipAgain()
    {
        CannonEndGameBehaviour.instance?.CloseOneMoreShotPropositionPanel();
        ResetShip();
    }

    public void ResetShip()
    {
        if (shipHorn is not null) { shipHorn.Stop(); shipHorn.Play(); }
        if (cargo is null) return;
        cargo.SetActive(false);
        StartCoroutine(CargoBackLater());
    }

    private System.Collections.IEnumerator CargoBackLater()
    {
        // Real time, so the ship returns even if game time is stopped.
        yield return WaitForSecondsRealtime.Of(0.2f);
        cargo?.SetActive(true);
    }

    public void ResetShipIfItsOverTrigger()
    {
        // Strictly beyond the limit on local Z: at 170 the ship is left alone, at 171 it restarts.
        if (cargo is not null && cargo.Transform.LocalPosition.Z > OverTriggerZ) ResetShip();
    }
}
