/*
 * Presents the elements won from chests and has each shown one granted during its turn.
 * AddElementToSet collects them during play and updates the chest counter; CannonEndGameBehaviour
 * calls ShowElements once the reveal panel is open. ShowElements fills the slots up front, then
 * the Reveal coroutine shows them in turn and calls UnlockElementOrAddEquivalent, which hands the
 * grant to CannonElementsManager. The slots must be filled before the first grant, because their
 * content depends on whether the element is still unowned. The next button appears last.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Elements;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The chest reveal after a game: the won elements one by one (a new element by name, an owned one by its
/// compensation), each granted as it is shown, then the way on to the payout.
/// </summary>
public sealed class CannonElementsPanelOnEndScreen : Component
{
    public static CannonElementsPanelOnEndScreen? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonElementsPanelOnEndScreen?> InstanceLocal = new();

    public List<Element> elementsToSet = new();
    /// <summary>
    /// Shown can reach three, and both ShowElements and Reveal index this array directly, so it
    /// must hold at least three slots.
    /// </summary>
    public CannonElementSlot[] slots = [new(), new(), new()];
    public GameObject? nextButton;
    public float xPosForTwoElements, xPosForThreElements;
    public GameObject? chestsParent, oneChest, twoChests, threeChests;

    protected override void Awake()
    {
        foreach (var s in slots)
        {
            // The slots start hidden because Reveal switches them on in turn. The gem, coin and
            // "new" marks start hidden too, since ShowElements only sets the marks that fit its
            // case.
            s.slot?.SetActive(false);
            s.gem?.SetActive(false);
            s.coins?.SetActive(false);
            s.isNew?.SetActive(false);
        }
        chestsParent?.SetActive(false);
        oneChest?.SetActive(false);
        twoChests?.SetActive(false);
        threeChests?.SetActive(false);
        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Called once per won element. The three chest pictures exclude one another: the count picks
    /// one, two or three chests, and from three on the picture stays the same.
    /// </summary>
    public void AddElementToSet(Element el)
    {
        elementsToSet.Add(el);
        int n = elementsToSet.Count;
        oneChest?.SetActive(n == 1);
        twoChests?.SetActive(n == 2);
        threeChests?.SetActive(n >= 3);
        chestsParent?.SetActive(true);
    }

    /// <summary>Elements shown: at most three fit the panel.</summary>
    public int Shown => Math.Min(3, elementsToSet.Count);

    public void ShowElements()
    {
        int n = Shown;
        // Nothing to reveal: the way on opens at once. This also keeps Reveal from running with n
        // = 0, where it would still show slot 0.
        if (n == 0)
        {
            nextButton?.SetActive(true);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var el = elementsToSet[i];
            var s = slots[i];
            // the element as the shop draws it, on a dark tile; without a model, its colours on a plain tile
            var model = el.GetElementIcon();
            if (s.view is not null && model is { Parts.Count: > 0 })
            {
                // Vehicles are drawn as a side-view picture and gadgets in the pick view; other
                // types get neither flag. The flags are set before Show is called with the model.
                s.view.picture = s.view.sideView = el.elementType == ElementType.Vehicle;
                s.view.pickView = el.elementType == ElementType.Gadget;
                s.view.Show(model);
                if (s.icon is not null) s.icon.Color = IconBackdrop;
                // The bands stand in for a missing model, so they are hidden when a real one is
                // drawn.
                foreach (var band in s.bands) band.GameObject.SetActive(false);
            }
            else
            {
                // Clears the view so that the coloured tile and its bands are what represents the
                // element.
                s.view?.Show(null);
                if (s.icon is not null) s.icon.Color = IconColour(el);
                PaintBands(s, el);
            }
            // Ownership is read here, before Reveal grants anything. Read after the grant, a newly
            // won element would count as owned and show its compensation instead of the "new"
            // mark.
            if (!el.IsElementAvailable())
            {
                s.reward?.GameObject.SetActive(false);
                if (s.name is not null) s.name.Value = Localization.Get(el.GetDisplayName());
                s.isNew?.SetActive(true);
            }
            else
            {
                if (s.reward is not null) { s.reward.GameObject.SetActive(true); s.reward.Value = IntText.Of(el.amountOfEquivalent); }
                if (s.name is not null) s.name.Value = Localization.Get(el.GetDisplayName());
                // The compensation is in one currency, so exactly one of the two marks is switched
                // on.
                s.gem?.SetActive(el.equivalentInGems);
                s.coins?.SetActive(!el.equivalentInGems);
            }
        }
        // A lone element is centred by setting x to 0, while its height in the layout is kept.
        if (n == 1 && slots[0].slot?.GetComponent<RectTransform>() is { } rt) rt.AnchoredPosition = new Vector2(0f, rt.AnchoredPosition.Y);
        StartCoroutine(Reveal(n));
    }

    // the icon shows the element's own colours: its first part fills the tile, the next ones band it
    private static void PaintBands(CannonElementSlot s, Element el)
    {
        // The icon model is preferred and the mesh model is the fallback. With neither, parts is
        // null and all bands are hidden.
        var parts = (el.elementIcon ?? el.meshToPut)?.Parts;
        for (int b = 0; b < s.bands.Length; b++)
        {
            // Band b stands for part b + 1, as part 0 already fills the tile. A part in the colour
            // of part 0 gets no band: with parts red, red, blue and two bands, band 0 is hidden
            // and band 1 turns blue.
            bool on = parts is not null && b + 1 < parts.Count && parts[b + 1].Color != parts[0].Color;
            s.bands[b].GameObject.SetActive(on);
            if (on) s.bands[b].Color = parts![b + 1].Color;
        }
    }

    // light, so dark outfits (the diver) show on it as well as the yellow dummy
    private static readonly Color IconBackdrop = Color.Hex("#c3cde0");

    private static Color IconColour(Element el)
    {
        // Chooses the model as PaintBands does, so tile and bands take their colours from the same
        // parts. A model without parts falls back to the accent colour.
        var model = el.elementIcon ?? el.meshToPut;
        return model is { Parts.Count: > 0 } ? model.Parts[0].Color : Ui.Accent;
    }

    /// <summary>
    /// Expects n from 1 to 3. After the first frame the waits add up to 0.8 s for one element, 3.8
    /// s for two and 6.8 s for three before the next button shows. The last slot shown stays
    /// visible.
    /// </summary>
    private System.Collections.IEnumerator Reveal(int n)
    {
        yield return WaitForEndOfFrame.Instance;
        slots[0].slot?.SetActive(true);
        if (n == 1)
        {
            yield return WaitForSeconds.Of(0.3f);
            UnlockElementOrAddEquivalent(0);
            yield return WaitForSecondsRealtime.Of(0.5f);
            nextButton?.SetActive(true);
            yield break;
        }
        yield return WaitForSecondsRealtime.Of(1f);
        UnlockElementOrAddEquivalent(0);
        yield return WaitForSecondsRealtime.Of(2f);
        // One slot is visible at a time, so the previous one is hidden before the next appears.
        slots[0].slot?.SetActive(false);
        slots[1].slot?.SetActive(true);
        if (n == 2)
        {
            // The last element is granted after 0.3 s rather than the 1 s used for those before
            // it, because no other slot follows.
            yield return WaitForSeconds.Of(0.3f);
            UnlockElementOrAddEquivalent(1);
            yield return WaitForSecondsRealtime.Of(0.5f);
            nextButton?.SetActive(true);
            yield break;
        }
        yield return WaitForSecondsRealtime.Of(1f);
        UnlockElementOrAddEquivalent(1);
        yield return WaitForSecondsRealtime.Of(2f);
        slots[1].slot?.SetActive(false);
        slots[2].slot?.SetActive(true);
        yield return WaitForSeconds.Of(0.3f);
        UnlockElementOrAddEquivalent(2);
        yield return WaitForSecondsRealtime.Of(0.5f);
        nextButton?.SetActive(true);
    }

    /// <summary>
    /// An index outside the collected elements is ignored. The element, not the index, is passed
    /// on, and the manager finds the opened chest that holds it.
    /// </summary>
    public void UnlockElementOrAddEquivalent(int i)
    {
        if (i < 0 || i >= elementsToSet.Count) return;
        CannonElementsManager.instance?.UnlockOrAddEquivalentByIndex(elementsToSet[i]);
    }
}
