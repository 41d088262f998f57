/*
 * Checks that the parts of a map scene hold references to parts of the same map, and that these
 * links work when used. Boot brings the game to the menu with the first-session flag set, and All
 * finds components in the active scene. References are compared by identity, because a link to
 * another map's object would have the right type and still be wrong.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.UI;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Session;

/// <summary>Pieces of a map that talk to each other through the references its builder hands them.</summary>
public class MenuSeamsTests
{
    private static GameFixture Boot()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(BannersManager.FirstSessionKey, 1); // banners show after the first session
        return new GameFixture(5, prefs).ToMenu();
    }

    /// <summary>
    /// Looks below each root of the active scene, inactive objects included, so parts of hidden
    /// panels are found. The result is a snapshot: call it again after a scene load.
    /// </summary>
    private static List<T> All<T>() where T : Component
    {
        var found = new List<T>();
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(found, includeInactive: true);
        return found;
    }

    [Fact]
    public void Closing_the_level_list_brings_the_banner_back()
    {
        using var g = Boot();
        g.Host.RunSeconds(2f);
        var toggles = All<OpenCloseLevelsPanel>();
        // Two toggles of one type share the scene and are told apart by opening; Assert.Single
        // also fails if a second match turns up.
        var open = Assert.Single(toggles, t => t.opening);
        var close = Assert.Single(toggles, t => !t.opening);
        Assert.True(HouseAds.Current!.BannerVisible, "the menu shows the banner");

        open.OpenOrClose();
        g.Host.Step();
        Assert.False(HouseAds.Current.BannerVisible);
        close.OpenOrClose();
        g.Host.Step();
        Assert.True(HouseAds.Current.BannerVisible);
    }

    [Fact]
    public void A_map_hands_its_own_pieces_to_each_other()
    {
        using var g = Boot();
        var managers = g.Game.GameObject;
        var banners = managers.GetComponent<BannersManager>()!;
        Assert.Same(managers.GetComponent<BoostsManager>(), banners.boosts);
        Assert.Same(banners, Assert.Single(All<OpenCloseLevelsPanel>(), t => !t.opening).bannersManager);
        Assert.Same(managers.GetComponent<VibrationStartAndStop>(), CameraShaker.instance!.vibration);
        var shopClose = Assert.Single(All<OpenOrCloseWindonOnAnim>(), c => c.caseForElementsPanel);
        Assert.Same(managers.GetComponent<Panels>(), shopClose.panels);
        var store = managers.GetComponent<Store>()!;
        Assert.All(managers.GetComponent<BoostsManager>()!.boosts, b => Assert.Same(store, b.storeInstance));
    }

    [Fact]
    public void A_second_map_wires_its_own_wallet_not_the_last_maps()
    {
        using var g = Boot();
        var first = g.Game;
        MapManager.instance!.LoadProperMap(1);
        // The first manager can stay the instance for some frames, so the wait is for a different
        // one, for at most 600 frames.
        Assert.True(g.Host.RunUntil(() => GameManager.Instance is { } gm && gm != first, 600), "the second map loaded");
        g.Host.RunSeconds(2f);
        var store = Store.instance!;
        Assert.Same(store, GameManager.Instance!.GetComponent<Store>());
        Assert.All(BoostsManager.instance!.boosts, b => Assert.Same(store, b.storeInstance));
        var idle = IncomeScreen.instance!;
        // The coin animation must end at this map's own coin text; a reference kept from the first
        // map would fail here.
        Assert.Same(store.playerCoinsTxt!.GetComponent<RectTransform>(), idle.currencyAnimation!.coinsEnd);
    }
}
