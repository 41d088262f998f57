using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Cannon;

/// <summary>
/// A chest in the scenery: a gold chest pays coins, an element chest shows an element the player wins. A dummy
/// opens it by touching it; its reward is paid or registered once.
/// </summary>
public sealed partial class CannonChests : Component
{
    public Animator? animator;
    public GameObject? particlesToTurnOff, particleToTurnOn;
    public int amountOfReward;
    public bool isGemsReward, isCoinsReward, isElementAsReward;
    public bool isRewardGivenAlready;
    public List<Rigidbody> rig = new();
    public bool canBeParentToRoot;
    public SceneryVariant sceneryVariant;
    public bool getEquivalent;
    public Transform? cameraTransformToGet;
    public float cameraDelay;
    /// <summary>The lid, thrown open when the chest opens.</summary>
    public Transform? lid;

    protected override void Awake() => isRewardGivenAlready = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == Layers.Ragdoll) ActivateChest();
    }

    public void ActivateChest()
    {
        particlesToTurnOff?.SetActive(false);
        if (canBeParentToRoot) Transform.SetParent(null);
        if (animator is not null)
        {
            animator.Enabled = false;
            if (isElementAsReward) animator.Enabled = true;
        }
        foreach (var rb in rig)
            if (rb is not null && !rb.IsDestroyed) rb.IsKinematic = false;
        particleToTurnOn?.SetActive(true);
        if (lid is not null) lid.LocalRotation = MathUtil.Euler(-110f, 0f, 0f);
        AddReward();
    }

    public void AddReward()
    {
        if (isRewardGivenAlready) return;
        isRewardGivenAlready = true;
        if (isElementAsReward)
        {
            RegisterElement();
            return;
        }
        if (CannonEndGameBehaviour.instance is not { } end) return;
        if (isGemsReward)
        {
            end.gemsCollected += amountOfReward;
            end.RefreshCoinsData();
            end.OnGemsRewardChanged();
        }
        else if (isCoinsReward)
        {
            end.coinsCollected += amountOfReward;
            end.RefreshCoinsData();
            end.OnCoinsRewardChanged();
        }
    }

    public void ActivateDestruction() { }
}
