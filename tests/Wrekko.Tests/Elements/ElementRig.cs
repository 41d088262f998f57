/*
 * Builds the engine, the components and the saved state that element tests run on. The constructor
 * fills the preferences, starts the host with an empty scene, creates the components in one batch
 * and then applies the remote values; no frame is run until the caller asks for it. Tests usually
 * chain Loaded, then reach elements by id through the indexer. Dispose closes the host but leaves
 * the preferences usable for the next rig.
 */
using Microsoft.Extensions.Time.Testing;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Game.Economy;
using Wrekko.Game.Elements;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Elements;

/// <summary>
/// A headless engine with a wallet, remote values, the clock and the element manager over a small catalogue; the
/// preferences and the wall clock can be handed to a second rig to play a restart.
/// </summary>
public sealed class ElementRig : IDisposable
{
    /// <summary>
    /// A fixed start, so results do not depend on the machine's clock.
    /// </summary>
    public static readonly DateTimeOffset Start = new(2026, 5, 4, 10, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Entries without an availability, such as G_CAP, load as ElementToBuy. Tests rely on these
    /// ids, on the order of the two default entries and on the lack of prices, so change them with
    /// care.
    /// </summary>
    public const string SmallCatalogue = """
    { "elements": [
      { "id": "C_BASIC", "type": "RagdollCostume", "name": "C_BASIC", "availability": "ElementAvailable", "default": true },
      { "id": "C_CAPE", "type": "RagdollCostume", "name": "C_CAPE", "perk": "jumpBonus", "perkValue": 0.2,
        "materials": ["#ff0000", "#00ff00"], "parts": [ { "on": "chest", "shape": "Box", "pos": [0, 0.1, -0.2], "size": [0.4, 0.6, 0.02], "color": "#ff0000" } ] },
      { "id": "G_HAT", "type": "Gadget", "name": "G_HAT", "position": "head", "breakable": true,
        "parts": [ { "shape": "Cylinder", "pos": [0, 0.3, 0], "size": [0.2, 0.1, 0.2], "color": "#000000" } ] },
      { "id": "G_CAP", "type": "Gadget", "name": "G_CAP", "position": "head", "parts": [ { "shape": "Sphere", "color": "#0000ff" } ] },
      { "id": "G_PAD", "type": "Gadget", "name": "G_PAD", "position": "kneeLeft", "perk": "bonusForDestObjects", "perkValue": 0.5 },
      { "id": "V_BASE", "type": "Vehicle", "name": "V_BASE", "carId": "CHALLENGER", "availability": "ElementAvailable", "default": true },
      { "id": "V_GOLF", "type": "Vehicle", "name": "V_GOLF", "carId": "GOLF" }
    ] }
    """;

    public ElementRig(MemoryPreferences? prefs = null, FakeTimeProvider? wall = null, Dictionary<string, string>? remote = null,
        string? catalogue = null, bool renting = true, int coins = 0, int gems = 0, int seed = 3)
    {
        Prefs = prefs ?? new MemoryPreferences();
        Wall = wall ?? new FakeTimeProvider(Start);
        // The coins and gems arguments count only for a fresh store. Preferences that are passed
        // in keep their own wallet, as a restart requires.
        if (prefs is null)
        {
            Prefs.SetInt("playerCoins", coins);
            Prefs.SetInt("playerGems", gems);
        }
        // With RethrowExceptions on, an exception inside a component fails the test.
        Host = new HeadlessHost(new EngineOptions { Seed = seed, RethrowExceptions = true, Preferences = Prefs, Clock = Wall });
        Host.Engine.Scenes.Register("Test", () => { });
        Host.Engine.Scenes.LoadNow("Test");
        using (Host.Engine.Components.Batch())
        {
            Remote = new GameObject("remote").AddComponent<FirebaseRemoteConfig>();
            Store = new GameObject("store").AddComponent<Store>();
            Clock = new GameObject("clock").AddComponent<TimeManager>();
            Manager = new GameObject("elements").AddComponent<ElementManager>();
            // The renting flag and the elements are set inside the batch, before any frame runs.
            Manager.useRentingSystem = renting;
            Manager.elements = ElementCatalogue.Place(Manager.Transform, ElementCatalogue.Parse(catalogue ?? SmallCatalogue));
        }
        // A static field: a rig created later replaces the remote values of an earlier one.
        FirebaseRemoteConfig.instance = Remote;
        if (remote is not null) foreach (var kv in remote) Remote.remoteConfigs[kv.Key] = kv.Value;
    }

    public HeadlessHost Host { get; }
    public MemoryPreferences Prefs { get; }
    public FakeTimeProvider Wall { get; }
    public FirebaseRemoteConfig Remote { get; }
    public Store Store { get; }
    public TimeManager Clock { get; }
    public ElementManager Manager { get; }

    /// <summary>
    /// An unknown id throws with that id, so a typing error in a test shows up at once.
    /// </summary>
    public Element this[string id] => Manager.Find(id) ?? throw new KeyNotFoundException(id);

    /// <summary>Runs until the manager has loaded its saved state (a second of play).</summary>
    public ElementRig Loaded()
    {
        Assert.True(Host.RunUntil(() => Manager.loaded, 120), "the element manager never loaded");
        return this;
    }

    /// <summary>Raises <paramref name="n"/> minute ticks without waiting for them.</summary>
    public void Ticks(int n)
    {
        // Advances one tick's length at a time, so n ticks are n separate steps.
        for (int i = 0; i < n; i++) Clock.Advance(TimeManager.SecondsPerMinuteTick);
    }

    public void Dispose() => Host.Dispose();
}
