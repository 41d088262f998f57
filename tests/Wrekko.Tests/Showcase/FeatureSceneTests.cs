/*
 * Installs scenes by name into a headless host and steps them without a window. One test takes its
 * cases from the scene list itself and looks for exceptions, one measures the trampoline's bounce,
 * and one checks that unknown names come back with a reason instead of an exception.
 */
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Scenes;
using Wrekko.Game.Session;
using Wrekko.Game.Showcase;
using Wrekko.Game.Vehicle;

namespace Wrekko.Tests.Showcase;

/// <summary>The small one-feature scenes: each starts and plays headless, and the pieces they show do their one thing.</summary>
public class FeatureSceneTests
{
    /// <summary>
    /// The names come from FeatureScenes.List, so a scene added there is tested without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var (name, _) in FeatureScenes.List()) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_listed_scene_starts_and_plays_without_a_fault(string name)
    {
        // The fixed seed keeps a failing scene repeatable, and rethrowing brings its exception out
        // to the test.
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, RethrowExceptions = true });
        Assert.True(FeatureScenes.TryInstall(host.Engine, name, out var why), why);
        if (name.StartsWith(SummaryShowcase.Prefix, StringComparison.Ordinal))
        {
            // the whole game on its first map, with the summary opened once the menu is up
            Assert.True(host.RunUntil(() => GameManager.Instance is { summaryOpened: true }, 60 * 6), "the summary never opened");
            // The 90 frames count from the opened summary, after a wait of at most 360 frames, so
            // the summary itself gets played.
            host.RunFrames(90);
        }
        else
        {
            host.RunFrames(90);
            // The installed scene must carry the name it was asked for by; the summary branch
            // skips this because it runs the whole game.
            Assert.Equal(name, SceneManager.ActiveScene.Name);
        }
        Assert.Equal(0, host.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData("trampoline", 1.5f)] // dropped from 7 m, the mat throws it back up
    public void The_dummy_goes_up_again_after_the_piece(string scene, float aboveMetres)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = 1, RethrowExceptions = true });
        Assert.True(FeatureScenes.TryInstall(host.Engine, scene, out var why), why);
        var hips = SceneManager.ActiveScene.RootObjects[0].GetComponentInChildren<ForceOnStart>(true)!.rig!;
        // The dummy starts higher than the height asked for, so heights count only once it has
        // fallen faster than 1 m/s and is moving up again. Without this gate the drop itself could
        // pass the test.
        bool fell = false;
        // If the dummy never rises, this stays at negative infinity and the final check fails.
        float best = float.NegativeInfinity;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            if (hips.Velocity.Y < -1f) fell = true;
            if (fell && hips.Velocity.Y > 0f) best = MathF.Max(best, hips.Position.Y);
        }
        Assert.True(best > aboveMetres, $"the dummy rose to {best} m after falling, wanted over {aboveMetres}");
    }

    [Theory]
    [InlineData("nope")]
    [InlineData("../courses/1-meadow")]
    [InlineData("course-atlantis")]
    [InlineData("")]
    public void A_name_that_is_no_scene_is_refused_with_a_reason(string name)
    {
        using var host = new HeadlessHost();
        Assert.False(FeatureScenes.TryInstall(host.Engine, name, out var why));
        Assert.StartsWith("no ", why);
    }
}
