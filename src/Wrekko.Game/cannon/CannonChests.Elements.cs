/*
 * Gives a chest its element prize. InjectDataFromElement builds the model and, for an element
 * already owned, turns the prize into coins or gems; AddEquivalent later pays that amount into the
 * end-game totals, and RegisterElement lists the element on the end screen and reveals the model.
 */
using Wrekko.Engine.Core;
using Wrekko.Game.Elements;

namespace Wrekko.Game.Cannon;

public sealed partial class CannonChests
{
    public Element? elementToWin;
    /// <summary>Where the won element is shown when the chest opens.</summary>
    public Transform? display;

    /// <summary>Fills an element chest with <paramref name="el"/>; an owned element pays its compensation instead.</summary>
    public void InjectDataFromElement(Element el)
    {
        if (display is not null)
        {
            // Clears the previous model, from the last child down so that removals cannot shift
            // the indexes still to visit.
            for (int i = display.ChildCount - 1; i >= 0; i--) GameObject.Destroy(display.GetChild(i).GameObject);
            // dummy types show nothing; costumes, gadgets and vehicles show their model
            if (el.elementType != ElementType.RagdollDummy) (el.meshToPut ?? el.elementIcon)?.Build(display);
        }
        elementToWin = el;
        // True means already owned. For a new element the reward fields keep their values.
        if (el.IsElementAvailable())
        {
            getEquivalent = true;
            amountOfReward = el.amountOfEquivalent;
            isGemsReward = el.equivalentInGems;
            isCoinsReward = !el.equivalentInGems;
        }
    }

    public void AddEquivalent()
    {
        if (!getEquivalent || CannonEndGameBehaviour.instance is not { } end) return;
        if (isGemsReward)
        {
            // The total is raised before the refresh and the change notice, so both see the new
            // amount.
            end.gemsCollected += amountOfReward;
            end.RefreshCoinsData();
            end.OnGemsRewardChanged();
        }
        else
        {
            end.coinsCollected += amountOfReward;
            end.RefreshCoinsData();
            end.OnCoinsRewardChanged();
        }
    }

    private void RegisterElement()
    {
        // Without a scenery manager this is false, so the shark flag is set as in any scenery
        // without a ship.
        bool ship = CannonSceneryVariantManager.instance?.GetSceneryVariant() is SceneryVariant.var_ship or SceneryVariant.var_ship_b;
        if (!ship && Cannon_SharkCamActivator.instance is { } shark) shark.isActivated = true;
        if (elementToWin is not null) CannonElementsPanelOnEndScreen.instance?.AddElementToSet(elementToWin);
        if (display is not null) display.GameObject.SetActive(true);
    }
}
