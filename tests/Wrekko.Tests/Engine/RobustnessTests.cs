/*
 * Checks that the engine carries on after two kinds of trouble: frames too long for physics to
 * keep pace with, and a scene builder that throws halfway. Both tests drive the engine frame by
 * frame without a window, then look at the clock or the scene left behind.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Scenes;

namespace Wrekko.Tests.Engine;

public class RobustnessTests
{
    [Fact]
    public void A_frame_too_long_to_catch_up_on_is_dropped_not_fast_forwarded_later()
    {
        using var f = new EngineFixture(frameTime: 0.1f);
        var t = f.Engine.Time;
        t.TimeScale = 2f; // 0.2 s of game time a frame, more than the step cap covers
        f.Host.RunFrames(10);
        t.TimeScale = 1f;
        for (int i = 0; i < 5; i++)
        {
            // FixedTime moves in whole steps, so a single frame may gain up to one step more or
            // less than 0.1 s.
            double before = t.FixedTime;
            f.Host.Step();
            // a 0.1 s frame runs 0.1 s of physics (within a step), never the backlog of earlier frames
            Assert.InRange(t.FixedTime - before, 0.1 - t.FixedDeltaTime - 1e-6, 0.1 + t.FixedDeltaTime + 1e-6);
        }
    }

    [Fact]
    public void A_scene_builder_that_throws_is_logged_and_the_game_goes_on()
    {
        var errors = new List<string>();
        // The sink is static, so the finally puts the old one back for the tests that follow.
        var sink = Log.Sink;
        Log.Sink = (level, m) => { if (level == LogLevel.Error) errors.Add(m); };
        try
        {
            using var host = new HeadlessHost(new EngineOptions { RethrowExceptions = false });
            // The object is made before the throw, so finding it later shows that a half-built
            // scene is kept.
            host.Engine.Scenes.Register("Broken", () => { _ = new GameObject("half"); throw new InvalidOperationException("builder fault"); });
            host.Engine.Scenes.LoadNow("Broken");
            host.RunFrames(3);
            Assert.Equal("Broken", SceneManager.ActiveScene.Name);
            Assert.NotNull(GameObject.Find("half"));
            Assert.Contains(errors, e => e.Contains("builder fault"));
        }
        finally { Log.Sink = sink; }
    }
}
