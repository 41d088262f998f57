/*
 * Checks that the steering hint finds a place clear of the dummy and the popups, or is not shown.
 * The first test flies seeded flights with a bot and, after each step, compares the hint's
 * rectangle with the dummy's projected bounds, the screen edges and the visible popups. The second
 * calls SteeringHintPlacer.Place alone with chosen rectangles. All comparisons are in canvas
 * units, with Y growing upwards.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Bot;
using Wrekko.Game.Presentation;
using Wrekko.Game.Ragdoll;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Presentation;

public class SteeringHintPlacementTests
{
    [Theory]
    [InlineData(0, 11)]
    [InlineData(1, 11)]
    [InlineData(2, 11)]
    [InlineData(2, 4)]
    public void Through_a_seeded_flight_the_steering_hint_keeps_off_the_dummy_its_buttons_and_the_popups(int map, int seed)
    {
        var prefs = new MemoryPreferences();
        // The map choice and the values for all maps go into the store before the fixture starts
        // the game, which reads them from there.
        prefs.SetInt("MapToPlay", map);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        using var g = new GameFixture(seed, prefs).ToMenu();
        // The same size feeds the canvas calculation below; if they differed, the projected dummy
        // and the hint would be in different units.
        g.Engine.Input.ScreenSize = new Vector2(540, 960);
        PlayerBot.Install(g.Engine, 1, null);
        Assert.True(g.RunUntilState(gameState.flying, 60), "the bot never launched");
        var placer = GameObject.Find("FlightCanvas")!.GetComponent<SteeringHintPlacer>()!;
        var popups = GameObject.Find("ScoringCanvas")!.GetComponent<PopupPlacer>()!;
        var hint = placer.hint!;
        var caption = hint.Transform.Find("Caption")!.GameObject.GetComponent<RectTransform>()!;
        var buttons = new[] { "Slower", "Faster" }.Select(n => hint.Transform.Find(n)!.GameObject.GetComponent<RectTransform>()!).ToArray();
        var parts = new List<MeshRenderer>();
        var canvas = UILayout.CanvasSizeFor(new Vector2(540, 960));

        int shownFrames = 0;
        for (int f = 0; f < 60 * 30 && GameManager.Instance!.gameState == gameState.flying; f++)
        {
            g.Host.Step();
            if (!hint.GameObject.ActiveInHierarchy) continue;
            if (hint.LocalScale.X <= 0f) continue; // hidden: no place cleared the dummy
            // the dummy's bounds as drawn this frame, by the camera that drew it
            parts.Clear();
            placer.dummy!.GameObject.GetComponentsInChildren(parts);
            // Without projected bounds there is nothing to compare, so the frame is skipped and
            // not counted as shown.
            if (!ScreenBounds.TryProject(Camera.Main!, parts, canvas, out var dummy)) continue;
            shownFrames++;
            var r = hint.Rect;
            Assert.False(ScreenBounds.Overlap(r, dummy), $"frame {f}: the hint at {r} covers the dummy at {dummy}");
            Assert.True(r.Y >= 0f && r.Y + r.Height <= canvas.Y, $"frame {f}: the hint at {r} is off the screen");
            foreach (var b in buttons)
                Assert.False(ScreenBounds.Overlap(b.Rect, caption.Rect), $"frame {f}: {b.Name} covers the caption");
            // A popup slot may be empty, inactive or scaled to nothing; only one that can be seen
            // has to keep clear of the hint.
            foreach (var rt in popups.items)
                if (rt is not null && rt.GameObject.ActiveInHierarchy && rt.LocalScale.X > 0f)
                    Assert.False(ScreenBounds.Overlap(rt.Rect, r), $"frame {f}: {rt.Name} at {rt.Rect} covers the hint at {r}");
        }
        // Frames without a visible hint are skipped above, so a hint that never appeared would
        // pass without this floor.
        Assert.True(shownFrames > 60, $"the hint was shown on only {shownFrames} frames");
    }

    [Fact]
    public void The_hint_goes_under_the_dummy_then_over_it_then_nowhere()
    {
        // Place works from these fields and its arguments alone, so the placer needs no scene. Its
        // result is the hint's middle, and half the height of 220 is 110.
        var p = new SteeringHintPlacer { home = 330f, margin = 40f, bottomMargin = 24f, topReserve = 280f };
        const float canvas = 1920f, h = 220f;
        Assert.Equal(330f, p.Place(canvas, h, null));
        // At home the hint reaches up to 330 + 110 = 440, well under feet at 1000, so it stays.
        Assert.Equal(330f, p.Place(canvas, h, new UIRect(300, 1000, 400, 600)));
        // feet at 400: the hint's top goes 40 under them
        Assert.Equal(400f - 40f - 110f, p.Place(canvas, h, new UIRect(300, 400, 400, 600)));
        // feet at 150: no room under; over the dummy's head at 750
        Assert.Equal(750f + 40f + 110f, p.Place(canvas, h, new UIRect(300, 150, 400, 600)));
        // the same with a popup hanging down to 1000: no room over it either, so none
        Assert.True(float.IsNaN(p.Place(canvas, h, new UIRect(300, 150, 400, 600), ceiling: 1000f)));
        // filling the screen from bottom to top: none
        Assert.True(float.IsNaN(p.Place(canvas, h, new UIRect(0, 0, 1080, 1900))));
    }
}
