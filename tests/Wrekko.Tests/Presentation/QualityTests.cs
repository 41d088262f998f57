/*
 * Checks how a quality tier is measured, chosen, stored and applied, and which drawing decisions
 * follow from it. Most tests start a game through GameFixture, go to the menu, and then compare
 * Performance.instance with the preferences and with the engine's Quality; the later ones use
 * RenderQuality or static helpers without a game. The analytics log, Performance.instance and
 * Performance.CommandLineQuality are static, so a test clears the log before an exact count and
 * resets the tier it forced. Launch tests need their order kept: preferences before the fixture,
 * frame time before the menu, then simulated seconds.
 */
using Wrekko.Desktop.Rendering;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Game;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Services;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Presentation;

public class QualityTests
{
    /// <summary>
    /// Looked up anew on each call because each fixture has its own scene; it needs a running game
    /// that holds a "Managers" object.
    /// </summary>
    private static HUDFPS Measurer() => GameObject.Find("Managers")!.GetComponent<HUDFPS>()!;

    /// <summary>
    /// Counts over the static log, so the number is exact only if the log was cleared before the
    /// action under test.
    /// </summary>
    private static int QualityEvents(string name) => AnalyticsLog.Recent.Count(e => e.Name == name);

    [Theory]
    [InlineData(0.025f, 40, DeviceQuality.low, 30)]    // a machine at 40 frames a second
    [InlineData(0.015625f, 64, DeviceQuality.high, 60)] // a fast one (a frame time exact in binary)
    public void The_first_launch_measures_the_frame_rate_on_the_engine_clock_and_drops_a_slow_machine_to_low(
        float frameTime, int measured, DeviceQuality tier, int targetFps)
    {
        // The log outlives a fixture, so an earlier LOW_QUALITY event would spoil the exact count
        // below.
        AnalyticsLog.ClearRecent();
        using var g = new GameFixture();
        // Set before ToMenu so that frames run on the way there have this length too. The rate is
        // its inverse: 1 / 0.025 = 40 and 1 / 0.015625 = 64.
        g.Host.FrameTime = frameTime;
        g.ToMenu();
        g.Host.RunSeconds(3f); // the measurement runs from the 2nd to about the 4th second
        // The default of -1 tells a rate that was never stored from a real one.
        Assert.Equal(measured, g.Prefs.GetInt(HUDFPS.PrefKey, -1));
        Assert.Equal((int)tier, Performance.instance!.deviceQuality);
        Assert.Equal(targetFps, g.Engine.Quality.TargetFrameRate);
        if (tier == DeviceQuality.low)
        {
            // Low is stored as 0, so a default of 0 here would hide a missing value.
            Assert.Equal(0, g.Prefs.GetInt(Performance.PrefKey, -1));
            Assert.Equal(1, QualityEvents("LOW_QUALITY"));
            Assert.False(Performance.instance.directionalLight!.GameObject.ActiveSelf);
        }
        else Assert.False(g.Prefs.HasKey(Performance.PrefKey)); // nothing chosen, nothing stored
    }

    [Fact]
    public void An_average_exactly_at_the_threshold_keeps_the_tier_and_a_second_launch_measures_nothing()
    {
        var prefs = new MemoryPreferences();
        using (var g = new GameFixture(prefs: prefs))
        {
            g.Host.FrameTime = 0.025f;
            g.ToMenu();
            // Frames of 0.025 s average exactly 40, and 40 is not below 40, so the tier stays
            // high. With the default threshold the same rate drops to low, as the theory above
            // shows.
            Measurer().lowThreshold = 40f; // the test is "below"
            g.Host.RunSeconds(3f);
            Assert.Equal(40, prefs.GetInt(HUDFPS.PrefKey, -1));
            Assert.Equal(DeviceQuality.high, Performance.instance!.Tier);
        }
        // Medium is neither the high of a fresh start nor the low that a slow measurement would
        // give, so either mistake in the second launch would show.
        prefs.SetInt(Performance.PrefKey, (int)DeviceQuality.medium);
        using (var g = new GameFixture(prefs: prefs))
        {
            g.Host.FrameTime = 0.05f; // now very slow, but the measurement is done for this install
            g.ToMenu();
            g.Host.RunSeconds(4f);
            Assert.Equal(40, prefs.GetInt(HUDFPS.PrefKey, -1));
            Assert.Equal(DeviceQuality.medium, Performance.instance!.Tier);
            // No samples at all: the stored rate of 40 keeps the second launch from collecting,
            // not merely from saving.
            Assert.Empty(Measurer().fpsList);
        }
    }

    [Fact]
    public void Each_tier_changes_the_sun_the_optional_scenery_the_surfaces_and_the_drawing_settings()
    {
        using var g = new GameFixture().ToMenu();
        var p = Performance.instance!;
        var q = g.Engine.Quality;
        var road = p.materialsList.Single(m => m.materialHolder!.Name == "Road").materialHolder!;
        // Guards the checks below, since All is true for an empty array and would then prove
        // nothing.
        Assert.NotEmpty(p.objectsToDeactivateOnLowDevices);
        Assert.NotEmpty(p.objectsToDeactivateOnMediumDevices);
        bool All(GameObject?[] objects, bool on) => objects.All(o => o!.ActiveSelf == on);

        p.SetPerformance(DeviceQuality.low);
        Assert.False(p.directionalLight!.GameObject.ActiveSelf);
        // The two lists nest: low switches both off, medium only the second, high neither.
        Assert.True(All(p.objectsToDeactivateOnLowDevices, false) && All(p.objectsToDeactivateOnMediumDevices, false));
        Assert.True(p.highQualityOff!.ActiveSelf);
        // Low takes the road's texture away; medium must bring the same one back, so the material
        // holder has to remember or know its name.
        Assert.Null(road.Texture);
        Assert.Equal((1, 30, ShadowMode.Blob), (q.Level, q.TargetFrameRate, q.ShadowsFor(Light.Main)));
        Assert.True(q.RenderScale < 1f && q.ParticleScale < 1f && q.FogDistanceScale < 1f);

        // medium after low: the sun and the low tier's scenery come back, the sun without shadows
        p.SetPerformance(DeviceQuality.medium);
        Assert.True(p.directionalLight.GameObject.ActiveSelf);
        Assert.False(p.directionalLight.CastShadows);
        Assert.True(All(p.objectsToDeactivateOnLowDevices, true) && All(p.objectsToDeactivateOnMediumDevices, false));
        Assert.Equal("asphalt", road.Texture);
        Assert.Equal((RenderQuality.MediumLevel, 30, ShadowMode.Blob), (q.Level, q.TargetFrameRate, q.ShadowsFor(Light.Main)));

        // high after medium gets its shadows back
        p.SetPerformance(DeviceQuality.high);
        Assert.True(p.directionalLight.CastShadows);
        Assert.True(All(p.objectsToDeactivateOnLowDevices, true) && All(p.objectsToDeactivateOnMediumDevices, true));
        Assert.False(p.highQualityOff.ActiveSelf);
        Assert.Equal((5, 60, ShadowMode.Mapped), (q.Level, q.TargetFrameRate, q.ShadowsFor(Light.Main)));
        Assert.True(q.Msaa);
        // Each SetPerformance call with a tier stores it, so the last of the three, high, is what
        // remains as 2.
        Assert.Equal(2, g.Prefs.GetInt(Performance.PrefKey, -1));
    }

    [Theory]
    [InlineData(DeviceQuality.low, DeviceQuality.high, 2)]
    [InlineData(DeviceQuality.high, DeviceQuality.low, 2)]
    [InlineData(DeviceQuality.medium, DeviceQuality.medium, 1)]
    public void The_quality_button_toggles_low_and_high_and_leaves_medium(DeviceQuality from, DeviceQuality to, int events)
    {
        using var g = new GameFixture().ToMenu();
        var p = Performance.instance!;
        p.SetPerformance(from);
        // Cleared after the starting tier is set, so that only the events of the button call are
        // counted.
        AnalyticsLog.ClearRecent();
        // The call without an argument is the button's toggle. At medium it changes no tier yet
        // still logs one event; a real toggle logs two.
        p.SetPerformance();
        Assert.Equal(to, p.Tier);
        Assert.Equal((int)to, g.Prefs.GetInt(Performance.PrefKey, -1));
        Assert.Equal(events, AnalyticsLog.Recent.Count(e => e.Name.EndsWith("_QUALITY", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_tier_that_is_no_tier_starts_high(int stored)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt(Performance.PrefKey, stored);
        // A rate already stored keeps the measurement from running, so the invalid tier alone
        // decides the result. Valid tiers are 0 to 2, and 7 and -1 lie on either side.
        prefs.SetInt(HUDFPS.PrefKey, 60);
        using var g = new GameFixture(prefs: prefs).ToMenu();
        Assert.Equal(DeviceQuality.high, Performance.instance!.Tier);
    }

    [Fact]
    public void A_tier_from_the_command_line_holds_for_the_run_only_and_is_not_measured_over()
    {
        var prefs = new MemoryPreferences();
        // The stored tier differs from the forced one, so the test can see both that low wins for
        // this run and that high is left in the store.
        prefs.SetInt(Performance.PrefKey, (int)DeviceQuality.high);
        // Built by hand rather than with GameFixture because the forced tier enters through the
        // GameSettings given to Install. Frames of 0.05 s make a machine of 20 frames a second,
        // and the five seconds below outlast the measuring time, so a measurement would have left
        // its mark.
        var host = new HeadlessHost(new EngineOptions { Seed = 3, RethrowExceptions = true, Preferences = prefs }, 0.05f);
        try
        {
            GameBoot.Install(host.Engine, new GameSettings { Headless = true, Quality = DeviceQuality.low });
            host.RunSeconds(5f);
            Assert.Equal(DeviceQuality.low, Performance.instance!.Tier);
            Assert.Equal(1, host.Engine.Quality.Level);
            Assert.Equal((int)DeviceQuality.high, prefs.GetInt(Performance.PrefKey, -1));
            Assert.Equal(-1, prefs.GetInt(HUDFPS.PrefKey, -1)); // the next plain launch measures
        }
        finally
        {
            host.Dispose();
            // Being static, the forced tier would outlive the host and reach later tests; the
            // finally block clears it even when an assertion fails.
            Performance.CommandLineQuality = null;
        }
    }

    [Fact]
    public void The_settings_panel_stores_each_choice_and_shows_the_current_state()
    {
        using var g = new GameFixture().ToMenu();
        var s = GameObject.Find("SettingsPanel")!.GetComponent<SettingsPanel>()!;
        s.Open();
        Assert.True(UIAnimationsManager.IsOpen(s.panel));

        s.ChooseQuality(DeviceQuality.medium);
        Assert.Equal(1, g.Prefs.GetInt(Performance.PrefKey, -1));
        // The buttons are indexed by tier number: 1 is medium and 2 is high.
        Assert.Equal(SettingsPanel.Chosen, s.qualityButtons[1]!.Color);
        Assert.Equal(SettingsPanel.Off, s.qualityButtons[2]!.Color);

        s.ToggleNotifications();
        // Each default passed here and below is the opposite of the expected value, so a toggle
        // that stored nothing fails. From a fresh store, notifications and sound start on and
        // vibration starts off.
        Assert.Equal(0, g.Prefs.GetInt(LocalNotifications.EnabledKey, 1));
        Assert.Equal("setting_off", s.notificationCaption!.Key);
        s.ToggleSound();
        Assert.Equal(0, g.Prefs.GetInt("SOUND_ON", 1));
        s.ToggleVibration();
        Assert.Equal(1, g.Prefs.GetInt("VIBRATION_ON", 0));

        s.ChooseLanguage("de");
        Assert.Equal("de", g.Prefs.GetString(Localization.PrefKey, ""));
        Assert.Equal(SettingsPanel.Chosen, s.languageButtons[1]!.Color);
        s.ChooseLanguage("en");
        s.Close();
        Assert.False(UIAnimationsManager.IsOpen(s.panel));
    }

    [Fact]
    public void Quality_levels_clamp_and_emitters_thin_out_rates_and_bursts_by_the_particle_share()
    {
        var q = new RenderQuality();
        q.SetLevel(-3);
        Assert.Equal(0, q.Level);
        q.SetLevel(99);
        Assert.Equal(RenderQuality.MaxLevel, q.Level);
        // Every comparison with NaN is false, so it slips through an ordinary clamp; the property
        // has to turn it into full scale.
        q.RenderScale = float.NaN;
        Assert.Equal(1f, q.RenderScale);

        using var f = new Wrekko.Tests.Engine.EngineFixture();
        f.Engine.Quality.ParticleScale = 0.25f;
        var e = new GameObject("Sparks").AddComponent<ParticleEmitter>();
        // The cap of 1000 and the lifetime of 100 s are far out of reach, so only the thinned rate
        // decides the count: 100 a second * 0.25 * 2 s = 50, give or take two for frame rounding.
        e.MaxParticles = 1000;
        e.Lifetime = 100f;
        e.EmissionRate = 100f;
        e.Play();
        f.Host.RunSeconds(2f);
        Assert.InRange(e.Count, 48, 52);
        e.Stop();
        // Stopping ends the steady emission and clearing empties the count, so the bursts below
        // start from zero.
        e.Clear();
        // Eight bursts of one at a share of 0.25 make 2 particles. Rounding each burst by itself
        // would give 0 or 8.
        for (int i = 0; i < 8; i++) e.Emit(1); // the share of small bursts is carried over
        Assert.Equal(2, e.Count);
    }

    [Theory]
    [InlineData(1000, 500, 1f, true, 1000, 500, false)]
    [InlineData(1000, 500, 1f, false, 1000, 500, false)]
    [InlineData(540, 960, 0.6f, false, 324, 576, true)]
    [InlineData(3, 3, 0.25f, false, 1, 1, true)]
    public void The_world_is_drawn_smaller_only_below_full_render_scale(
        int w, int h, float scale, bool msaa, int ew, int eh, bool offscreen)
    {
        var q = new RenderQuality { RenderScale = scale, Msaa = msaa };
        // The scaled size is 540 * 0.6 = 324 by 960 * 0.6 = 576. For 3 * 0.25 = 0.75 the result is
        // 1, so a tiny window still gets a pixel. The first two rows differ only in multisampling,
        // which does not by itself call for a separate target.
        Assert.Equal((ew, eh, offscreen), WorldTarget.SizeFor(w, h, q));
    }

    // the tier asks, the hardware decides: four samples on a processor-only rasteriser cost about a whole frame
    [Theory]
    [InlineData(5, false, false, true)]
    [InlineData(4, false, false, true)]
    [InlineData(5, true, false, false)]
    [InlineData(5, false, true, false)]
    [InlineData(RenderQuality.MediumLevel, false, false, false)]
    [InlineData(1, false, false, false)]
    public void The_tier_and_the_renderer_decide_multisampling(int level, bool softwareGl, bool letterboxed, bool sampled)
    {
        var q = new RenderQuality();
        q.SetLevel(level);
        // SetLevel settles what the tier asks for, here samples at levels 4 and 5 only. Wanted
        // then refuses if either the software renderer or the letterboxing applies.
        Assert.Equal(sampled, MsaaTarget.Wanted(q, softwareGl, letterboxed));
    }

    /// <summary>
    /// One hardware row mentions LLVM as part of its driver details, so that word alone must not
    /// count as software. A name that is not recognised counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("unknown", false)]
    public void Processor_only_renderers_are_told_by_name(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
}
