/*
 * Takes the cannon game through its screens in one run, tutorial, play, four panels and payout,
 * and has MenuTextFitTests.Walk read the texts shown at each stage. The stages share one fault
 * list that is asserted at the end, so a single run reports them all, while a panel that never
 * shows stops the test at once. Each panel is closed before the next opens, so that one stage's
 * texts don't mix with another's.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Game.Services;
using Wrekko.Tests.Cannon;

namespace Wrekko.Tests.UI;

/// <summary>The cannon game's screen and each of its panels, in every language and window: every text reads and fits.</summary>
public class CannonTextFitTests
{
    [Theory]
    [MemberData(nameof(MenuTextFitTests.Cases), MemberType = typeof(MenuTextFitTests))]
    public void Every_text_of_the_cannon_game_and_its_panels_reads_and_fits(string language, int width, int height)
    {
        using var rig = new CannonRig().InCannon();
        var window = new Vector2(width, height);
        rig.Host.Engine.Input.ScreenSize = window;
        Assert.True(Localization.SetLanguage(language));
        // The window and language are set first; these frames let the interface lay itself out
        // again before anything is measured.
        rig.Host.RunFrames(2);
        var end = rig.End;
        var faults = new List<string>();
        MenuTextFitTests.Walk("tutorial", window, faults);
        end.TurnOffTutorialPanel();
        // A five-digit coin reward makes the labels long before they are read.
        end.AddCoinsToReward(12345);
        end.AddGemsToReward(12);
        rig.Host.RunFrames(2);
        MenuTextFitTests.Walk("playing", window, faults);
        // Two rows share one panel but open it by different calls, so its text is checked in both
        // forms. That works only because the loop closes the panel after each row.
        var panels = new (string name, GameObject? panel, Action? open)[]
        {
            ("leave question", end.leaveConfirmPanel, end.AskToLeave),
            ("one more shot", end.oneMoreShotPropositionPanel, end.OpenOneMoreShotPropositionPanel),
            ("ship again", end.oneMoreShotPropositionPanel, end.OpenOneMoreShotPropositionPanelWithShip),
            ("restart", end.restartCannonForGemsPanel, end.OfferRestartForGems),
        };
        var scope = Wrekko.Game.Cannon.CannonCameraSetResolution.instance!;
        foreach (var (name, panel, open) in panels)
        {
            // the scope's picture is drawn over the whole interface: the back key's question, asked while
            // aiming through it, must take it away (the other panels come when no shot is left to aim)
            if (panel == end.leaveConfirmPanel) scope.ShowScope(true);
            open!();
            rig.Host.RunFrames(3);
            if (scope.scopeObj is { ActiveInHierarchy: true }) faults.Add($"{name}: the scope's picture lies over the panel");
            // An active panel is not enough: at least one entry read must also contain its name,
            // so a panel without readable text fails too.
            var read = MenuTextFitTests.Walk(name, window, faults);
            Assert.True(panel!.ActiveInHierarchy && read.Any(p => p.Contains(panel.Name)), $"the {name} panel never showed");
            if (panel == end.leaveConfirmPanel)
            {
                // KeepPlaying must bring back the scope that the question took away. The scope is
                // then hidden by hand, or the next panel would be reported as covered by it.
                end.KeepPlaying();
                Assert.True(scope.scopeObj!.ActiveInHierarchy, "playing on after the question lost the scope");
                scope.ShowScope(false);
            }
            else panel.SetActive(false);
        }
        end.OpenEndCannonPanelFromElementsRewardPanel();
        rig.Host.RunSeconds(2.5f);
        var payout = MenuTextFitTests.Walk("payout", window, faults);
        Assert.True(payout.Any(p => p.Contains(end.endCannonPanel!.Name)), "the payout never showed");
        Assert.True(faults.Count == 0, string.Join("\n", faults.Distinct()));
    }
}
