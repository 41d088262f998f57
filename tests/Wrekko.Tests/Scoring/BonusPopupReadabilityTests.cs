/*
 * Triggers bonuses over 240 frames in the menu scene and measures the text of each visible popup
 * on every frame, growing and shrinking included. Offenders are gathered in a set and reported
 * together at the end.
 */
using System.Numerics;
using Wrekko.Desktop.CommandLine;
using Wrekko.Engine.Core;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.UI;
using Wrekko.Game.Scoring;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Scoring;

public class BonusPopupReadabilityTests
{
    [Fact]
    public void Bonus_popups_and_the_banner_pop_in_and_out_without_ever_drawing_text_too_small_to_read()
    {
        // the popups once grew from and shrank to a speck, so a leaving one left unreadable letters on screen
        using var g = new GameFixture().ToMenu();
        var pops = new List<RewardPopAnimation>();
        // Inactive objects are included, since a popup may be hidden until its bonus comes.
        foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(pops, true);
        Assert.NotEmpty(pops);
        // The interface scale at the smallest allowed window, where text comes out smallest.
        float smallest = UILayout.ScaleFor(new Vector2(RunOptions.MinWidth, RunOptions.MinHeight));
        var dm = DistanceManager.instance!;
        var texts = new List<Text>();
        var wrong = new HashSet<string>();
        int shownFrames = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame % 50 == 0) { dm.AddBonusForDifferentEvent(25, "fan_lift"); dm.AddBonusForEventWithBigEvent(100, "max_speed"); }
            g.Host.RunFrames(1);
            foreach (var pop in pops)
            {
                float s = pop.Transform.LocalScale.X;
                // At scale zero nothing is drawn, so there is no text to judge.
                if (s == 0f || !pop.GameObject.ActiveInHierarchy) continue;
                shownFrames++;
                texts.Clear();
                pop.GameObject.GetComponentsInChildren(texts);
                // Font size 40 at popup scale 0.5 and interface scale 0.5, for example, is drawn
                // 10 pixels high.
                foreach (var t in texts)
                    if (t.FontSize * s * smallest < TextFit.MinPixels - 0.01f) wrong.Add($"{pop.GameObject.Name}/{t.GameObject.Name} at scale {s:F2}");
            }
        }
        // Without this the test would pass if no popup ever appeared.
        Assert.True(shownFrames > 100, "the popups were hardly shown");
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }
}
