/*
 * Checks how maps are unlocked, chosen, reset and loaded. Progress lives in preferences under keys
 * built from scene names, so tests fill a MemoryPreferences before the fixture boots and read it
 * back afterwards. In the _isLocked keys and the mapsLocked array 1 means open and 0 means locked,
 * the reverse of what the names suggest. PassSpecificLevel opens the next map when the dummy
 * enters its gate, while MapManager holds the array, which can lag behind the stored keys.
 */
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Scenes;
using Wrekko.Game.Scoring;
using Wrekko.Game.Session;

namespace Wrekko.Tests.Session;

public class MapsTests
{
    [Fact]
    public void A_fresh_install_has_only_the_first_map_unlocked_and_plays_it()
    {
        using var g = new GameFixture().ToMenu();
        var mm = MapManager.instance!;
        Assert.Equal(new[] { 1, 0, 0 }, mm.mapsLocked);
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, g.Prefs.GetInt("MapToPlay", -1));
        Assert.Equal("Meadow", mm.GetActualMapName());
        Assert.Equal(1, mm.getMaxUnlockedMap());
        Assert.True(mm.canShowEasterEggPopup);
    }

    [Fact]
    public void The_gate_unlocks_the_next_map_once_and_pays_its_bonus()
    {
        using var g = new GameFixture().ToMenu();
        var unlocked = new List<int>();
        var bonuses = new List<(int, string)>();
        // A named local function, so the finally block can remove the same handler that was added.
        void OnBonus(int c, string k) => bonuses.Add((c, k));
        var gate = PassSpecificLevel.instance!;
        // the gate and the scorer share the run's bonus channel
        Assert.Same(gate.bonuses, DistanceManager.instance!.bonuses);
        gate.bonuses!.BigBonus += OnBonus;
        try
        {
            gate.lvlUnlocked += unlocked.Add;
            // On the first map levelIndex is the index of the map to open, 1 for Canyon, and the
            // event carries the same number.
            Assert.Equal(1, gate.levelIndex);
            gate.RagdollEntered();
            gate.RagdollEntered(); // already unlocked: nothing more
            Assert.Equal(new[] { 1 }, unlocked);
            Assert.Equal(1, g.Prefs.GetInt("Canyon_isLocked"));
            Assert.Equal(new[] { (MapCatalogue.Maps[0].PassLevelReward, "level_completed") }, bonuses);
            Assert.True(g.Game.canShowNextLvlPopup);
        }
        finally { gate.bonuses.BigBonus -= OnBonus; }
    }

    [Theory]
    // low through the drawn gate, and far over it as a strong launch crosses the target line
    [InlineData(0, 2f)]
    [InlineData(0, 45f)]
    [InlineData(1, 2f)]
    [InlineData(1, 70f)]
    [InlineData(2, 2f)]
    [InlineData(2, 70f)]
    public void A_dummy_flying_past_the_target_passes_the_gate_at_any_height(int index, float height)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", index);
        if (index > 0) prefs.SetInt(MapCatalogue.Maps[index].SceneName + "_isLocked", 1);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        var map = MapCatalogue.Maps[index];
        bool passed = false;
        var gate = PassSpecificLevel.instance!;
        // The last map has no next one to unlock and raises lastLvlPassed instead, so either event
        // counts as a pass.
        gate.lvlUnlocked += _ => passed = true;
        gate.lastLvlPassed += () => passed = true;
        g.Game.OnButtonBackgroundClick();
        Assert.True(g.RunUntilState(gameState.flying, 30));
        var rig = Wrekko.Game.Vehicle.EasySuspension.instance!.ragDollForceOnStart!.rig!;
        // Target is measured from the end of the ramp. The dummy starts 3 m short of it, and 30
        // m/s over 0.4 s carries it about 12 m, so it crosses the line close to the given height.
        rig.Position = new System.Numerics.Vector3(0, map.Base.FieldLevel + height, map.Base.RampEndZ + map.Target - 3f);
        rig.Velocity = new System.Numerics.Vector3(0, 0, 30f);
        g.Host.RunSeconds(0.4f);
        Assert.True(passed, $"{map.SceneName}: a dummy {height} m up past the target did not pass");
    }

    [Fact]
    public void The_last_gate_raises_last_level_passed_once_until_a_reset()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", 2);
        prefs.SetInt("Harbour_isLocked", 1);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        Assert.Equal("Harbour", SceneManager.ActiveScene.Name);
        int passed = 0;
        var gate = PassSpecificLevel.instance!;
        gate.lastLvlPassed += () => passed++;
        gate.RagdollEntered();
        gate.RagdollEntered();
        Assert.Equal(1, passed);
        Assert.True(g.Game.canShowResetProgressPopup);
        // The gate fires once and then stays quiet; the reset arms it again, so the third entry
        // brings the count to 2.
        gate.ResetProgress();
        gate.RagdollEntered();
        Assert.Equal(2, passed);
    }

    [Theory]
    [InlineData(0f, 1)]     // the second-to-last map's record reached its target
    [InlineData(-0.1f, 0)]  // just short of it
    public void A_record_on_the_second_to_last_map_unlocks_the_last_at_start(float overTarget, int expected)
    {
        var prefs = new MemoryPreferences();
        // The target itself counts: an offset of 0 opens the last map, 0.1 m less does not.
        prefs.SetFloat("PlayerHighScore_Canyon", MapCatalogue.Maps[1].Target + overTarget);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        Assert.Equal(expected, g.Prefs.GetInt("Harbour_isLocked"));
        Assert.Equal(0, MapManager.instance!.mapsLocked[2]); // only the stored value changes at this point
    }

    [Fact]
    public void A_stored_map_index_past_the_list_falls_back_to_the_first_map()
    {
        var prefs = new MemoryPreferences();
        // With three maps the valid indices are 0 to 2. The fallback also rewrites the stored
        // value to 0, not just the map that is loaded.
        prefs.SetInt("MapToPlay", 17);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        Assert.Equal("Meadow", SceneManager.ActiveScene.Name);
        Assert.Equal(0, g.Prefs.GetInt("MapToPlay"));
    }

    [Fact]
    public void A_progress_reset_clears_records_and_milestones_locks_later_maps_and_loads_the_first()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", 1);
        prefs.SetInt("Canyon_isLocked", 1);
        prefs.SetInt("Harbour_isLocked", 1);
        prefs.SetFloat("PlayerHighScore_Meadow", 70f);
        prefs.SetInt("Canyon_milestone", 3);
        prefs.SetInt("lastLvlPassed", 1);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        Assert.Equal("Canyon", SceneManager.ActiveScene.Name);

        g.Game.ResetProgress();
        // One step is enough for the first map to replace Canyon as the active scene.
        g.Host.Step();
        Assert.Equal("Meadow", SceneManager.ActiveScene.Name);
        Assert.Equal(1, g.Prefs.GetInt("progressRestarted"));
        // The -1 defaults show that the reset writes 0 and does not delete the keys, since a
        // missing key would read as -1.
        Assert.Equal(0f, g.Prefs.GetFloat("PlayerHighScore_Meadow", -1));
        Assert.Equal(0, g.Prefs.GetInt("Canyon_milestone", -1));
        Assert.Equal(0, g.Prefs.GetInt("Canyon_isLocked", -1));
        Assert.Equal(0, g.Prefs.GetInt("Harbour_isLocked", -1));
        Assert.Equal(1, g.Prefs.GetInt("Meadow_isLocked", -1));
        Assert.Equal(0, g.Prefs.GetInt("lastLvlPassed", -1));
        Assert.Equal(new[] { 1, 0, 0 }, MapManager.instance!.mapsLocked);
        g.Host.RunSeconds(1.2f);
        // Instance is read again because the newly loaded map has its own manager.
        Assert.Equal(1, GameManager.Instance!.progressRestarted);
    }

    [Fact]
    public void Map_buttons_refuse_locked_maps_and_load_unlocked_ones_after_a_second()
    {
        using var g = new GameFixture().ToMenu();
        var buttons = new List<LoadSceneButton>();
        // Inactive objects are searched too, so buttons on hidden panels are found.
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(buttons, includeInactive: true);
        var canyon = buttons.Single(b => b.indexSceneToLoad == 1);
        canyon.LoadScene();
        // Longer than the one-second load delay, so Canyon would be active by now if the locked
        // button had accepted the click.
        g.Host.RunSeconds(1.5f);
        Assert.Equal("Meadow", SceneManager.ActiveScene.Name);

        MapManager.instance!.UnlockAllMaps();
        Assert.False(canyon.lockedImage!.ActiveSelf);
        canyon.LoadScene();
        g.Host.RunSeconds(0.5f);
        Assert.Equal("Meadow", SceneManager.ActiveScene.Name);
        // 0.5 + 0.6 s is just past the one-second delay.
        g.Host.RunSeconds(0.6f);
        Assert.Equal("Canyon", SceneManager.ActiveScene.Name);
        Assert.Equal(1, g.Prefs.GetInt("MapToPlay"));
    }
}
