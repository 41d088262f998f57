/*
 * Deals the contents of the element chests and grants what the opened ones held. Awake sorts the
 * elements into owned and not owned; later CannonChestsManager.Start passes in the scenery
 * variant, which narrows the chests to that scenery, draws for a new element and fills each chest
 * in play. During play a chest marks itself opened through isRewardGivenAlready, and the grant
 * methods read that flag. The end reveal grants one element at a time through
 * UnlockOrAddEquivalentByIndex, while UnlockAvailableElement and AddEquivalentElement handle the
 * opened chests in bulk.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Elements;
using Wrekko.Game.Services;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The element chests of a cannon game: which are in play, what each holds (an owned element paying its
/// compensation, or, by a small remote chance, one new element), and granting what was won.
/// </summary>
public sealed class CannonElementsManager : Component
{
    public static CannonElementsManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonElementsManager?> InstanceLocal = new();

    public const string NewItemChanceKey = "CANNON_NEW_ITEM_CHANCE";
    public const float DefaultNewItemChance = 0.05f;

    /// <summary>
    /// Ownership as it stood in Awake. The lists are not sorted again after a grant, so the grant
    /// methods ask IsElementAvailable instead.
    /// </summary>
    public List<Element> elementsAvailable = new();
    public List<Element> elementsNotAvailable = new();
    public ElementManager? elMan;
    /// <summary>
    /// The chests in play: those of the chosen scenery that also received an element. It is built
    /// from allElementChests, which this class reads but does not fill.
    /// </summary>
    public List<CannonChests> elementChests = new();
    public List<CannonChests> allElementChests = new();
    public float chanceToGetNewItemInChest = DefaultNewItemChance;
    public bool isNewElementAvailable;
    /// <summary>
    /// Tells whether the last UnlockOrAddEquivalentByIndex call found an opened chest with that
    /// element.
    /// </summary>
    public bool reward_given;

    protected override void Awake()
    {
        instance = this;
        elementsAvailable.Clear();
        elementsNotAvailable.Clear();
        elementChests.Clear();
        isNewElementAvailable = false;
        elMan = ElementManager.instance;
        // Without an element manager both lists stay empty, so SetRewardsToChests later takes each
        // chest out of play.
        if (elMan is null) return;
        foreach (var e in elMan.elements)
        {
            if (e is null) continue;
            if (e.IsElementAvailable()) elementsAvailable.Add(e);
            else elementsNotAvailable.Add(e);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Needs the lists Awake prepared. Chests are appended to elementChests, so a second call
    /// without a new Awake would list them twice and draw again.
    /// </summary>
    public void DeleteChestsAndLeaveOnlyForSpecificVariant(SceneryVariant variant)
    {
        foreach (var c in allElementChests)
        {
            if (c is null || c.IsDestroyed) continue;
            if (c.sceneryVariant == variant) elementChests.Add(c);
            else c.GameObject.SetActive(false);
        }
        DrawAnElement();
    }

    public void DrawAnElement()
    {
        chanceToGetNewItemInChest = RemoteValues.Float(NewItemChanceKey, DefaultNewItemChance);
        // The upper bound is exclusive, so r runs from 0 to 9999, the range IsNewElementDraw
        // expects.
        int r = Rng.Range(0, 10000);
        bool result = IsNewElementDraw(chanceToGetNewItemInChest, r);
        isNewElementAvailable = result;
        SetRewardsToChests(result);
    }

    /// <summary>A new element for the draw <paramref name="r"/> (0..9999): 0.05 gives 501 chances in 10000.</summary>
    public static bool IsNewElementDraw(float chance, int r) => chance * 10000f >= r;

    public void SetRewardsToChests(bool newEl)
    {
        // Index of the chest that takes the new element. -1 matches no index, so without a new
        // element the loop below fills all the chests with owned ones.
        int k = -1;
        // no element left to win: every chest holds an owned one
        if (newEl && elementsNotAvailable.Count > 0 && elementChests.Count > 0)
        {
            k = Rng.Range(0, elementChests.Count);
            int pick = Rng.Range(0, elementsNotAvailable.Count);
            elementChests[k].InjectDataFromElement(elementsNotAvailable[pick]);
            // Taken out so that a later draw cannot deal the same new element again.
            elementsNotAvailable.RemoveAt(pick);
        }
        else if (newEl) isNewElementAvailable = false;
        for (int i = 0; i < elementChests.Count; i++)
        {
            // With three chests and k = 1, chest 1 keeps its new element while chests 0 and 2 each
            // draw an owned one. Owned elements are not removed from their list, so both may hold
            // the same one.
            if (i == k) continue;
            if (elementsAvailable.Count == 0)
            {
                // nothing owned to show: the chest stays shut and out of play
                Log.Warning($"CannonElementsManager: no owned element for chest '{elementChests[i].Name}'; it is left out.");
                elementChests[i].GameObject.SetActive(false);
                continue;
            }
            elementChests[i].InjectDataFromElement(elementsAvailable[Rng.Range(0, elementsAvailable.Count)]);
        }
        // Removal waits until the loop is done, because removing inside it would shift the indices
        // that i and k refer to. If nothing is owned but a new element was dealt, chest k alone
        // remains.
        elementChests.RemoveAll(c => !c.GameObject.ActiveSelf);
    }

    public bool AtLeastOneElementReceived()
    {
        foreach (var c in elementChests)
            if (c.isRewardGivenAlready) return true;
        return false;
    }

    /// <summary>
    /// Grants the won elements the player does not own yet, for all opened chests in one pass.
    /// Opened chests without an element are skipped.
    /// </summary>
    public void UnlockAvailableElement()
    {
        foreach (var c in elementChests)
            if (c.isRewardGivenAlready && c.elementToWin is { } el && !el.IsElementAvailable()) Unlock(el);
    }

    public void AddEquivalentElement()
    {
        foreach (var c in elementChests)
            if (c.isRewardGivenAlready && c.elementToWin is { } el && el.IsElementAvailable() && c.getEquivalent) c.AddEquivalent();
    }

    /// <summary>
    /// Looks the chest up by element, despite the name. The first opened chest holding it is served
    /// and the search ends; with no match nothing is granted and reward_given stays false.
    /// Ownership is tested at this moment, which decides between unlocking and compensation.
    /// </summary>
    public void UnlockOrAddEquivalentByIndex(Element el)
    {
        reward_given = false;
        foreach (var c in elementChests)
        {
            if (!c.isRewardGivenAlready || c.elementToWin != el) continue;
            reward_given = true;
            if (!el.IsElementAvailable()) Unlock(el);
            else c.AddEquivalent();
            return;
        }
    }

    /// <summary>Elements won this game that the player did not own: granted at the reveal.</summary>
    public event Action<Element>? ElementWon;

    private void Unlock(Element el)
    {
        // Granting goes through the element manager when there is one, otherwise the element
        // unlocks itself. ElementWon is raised afterwards, so its listeners run once the grant
        // call has returned.
        if (elMan is not null) elMan.Grant(el);
        else el.UnlockElement();
        ElementWon?.Invoke(el);
    }
}
