/*
 * Checks that score popups keep off the dummy, first on the layout alone and then in a played
 * flight. PopupLayout.Arrange gets the screen, the dummy as a circle and the popup sizes; it fills
 * in the centres and updates the place passed by reference, which carries the choice from one call
 * to the next. Rect and Overlap turn those centres into boxes the tests can compare. Heights are
 * measured upwards from the bottom of the screen.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.UI;
using Wrekko.Game.Bot;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scenes;
using Wrekko.Game.Session;
using Wrekko.Tests.Session;

namespace Wrekko.Tests.Presentation;

public class PopupPlacementTests
{
    private static readonly Vector2 Portrait = new(1080, 1920);
    /// <summary>
    /// Popup sizes in stacking order, one large and three smaller; the tests pass all four or just
    /// the first two.
    /// </summary>
    private static readonly Vector2[] Stack = { new(600, 164), new(380, 116), new(380, 116), new(380, 116) };

    public static TheoryData<float, float, float> DummySpots => new()
    {
        { 540, 800, 250 },   // just below the middle, large: where the flight camera holds it
        { 900, 1500, 200 },  // up on the right
        { 180, 1500, 200 },  // up on the left
        { 900, 300, 200 },   // low on the right
        { 540, 1700, 150 },  // high in the middle, under the read-out
    };

    [Theory]
    [MemberData(nameof(DummySpots))]
    public void The_stack_keeps_clear_of_the_dummy_without_overlapping_itself(float x, float y, float radius)
    {
        var centres = new Vector2[Stack.Length];
        int place = 0;
        PopupLayout.Arrange(Portrait, new Vector2(x, y), radius, Stack, centres, ref place);

        Assert.True(PopupLayout.Clearance(new Vector2(x, y), radius, Stack, centres) >= 0f, $"place {place} covers the dummy");
        for (int i = 0; i < Stack.Length; i++)
        {
            var a = Rect(centres[i], Stack[i]);
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= Portrait.X && a.Y + a.Height <= Portrait.Y, $"item {i} leaves the screen");
            // The hundredth allows for rounding when a popup sits exactly at the reserve's edge.
            Assert.True(a.Y + a.Height <= Portrait.Y - PopupLayout.TopReserve + 0.01f, $"item {i} covers the distance read-out");
            // Starting after i compares each pair once, six pairs for four popups.
            for (int j = i + 1; j < Stack.Length; j++)
                Assert.False(Overlap(a, Rect(centres[j], Stack[j])), $"items {i} and {j} overlap");
        }
    }

    [Fact]
    public void A_clear_place_is_kept_and_a_covered_one_is_left()
    {
        var centres = new Vector2[2];
        var two = Stack.AsSpan(0, 2);
        int place = 1; // top left
        // The dummy is low on the right, far from the top left, so the place must not change.
        PopupLayout.Arrange(Portrait, new Vector2(800, 600), 150, two, centres, ref place);
        Assert.Equal(1, place);
        // Now the dummy sits at the top left itself, and the place handed over from the last call
        // has to be given up.
        PopupLayout.Arrange(Portrait, new Vector2(300, 1500), 150, two, centres, ref place);
        Assert.NotEqual(1, place);
        Assert.True(PopupLayout.Clearance(new Vector2(300, 1500), 150, two, centres) >= 0f);
    }

    [Fact]
    public void Through_a_seeded_flight_no_shown_popup_covers_the_dummy()
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("MapToPlay", 2);
        foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
        using var g = new GameFixture(11, prefs).ToMenu();
        PlayerBot.Install(g.Engine, 1, null);
        Assert.True(g.RunUntilState(gameState.flying, 60), "the bot never launched");
        var placer = GameObject.Find("ScoringCanvas")!.GetComponent<PopupPlacer>()!;

        int shownFrames = 0;
        for (int f = 0; f < 60 * 30 && GameManager.Instance!.gameState == gameState.flying; f++)
        {
            g.Host.Step();
            // Without a dummy position on the canvas there is nothing to compare, so the frame is
            // skipped.
            if (placer.DummyOnCanvas is not { } p) continue;
            foreach (var rt in placer.items)
            {
                // A popup scaled to zero is not showing and may lie anywhere.
                if (rt is null || rt.LocalScale.X <= 0f) continue;
                // Counts shown popups, so two on the same frame add two.
                shownFrames++;
                var r = rt.Rect;
                Assert.False(r.Contains(p), $"frame {f}: {rt.Name} at {r} covers the dummy at {p}");
            }
        }
        // Guards against a flight that shows hardly any popups and so passes without testing much.
        Assert.True(shownFrames > 30, $"popups were shown on only {shownFrames} frames");
    }

    /// <summary>
    /// Turns a centre and a size into a box from its lower left corner: centre (540, 800) with size
    /// (600, 164) starts at (240, 718).
    /// </summary>
    private static UIRect Rect(Vector2 c, Vector2 s) => new(c.X - s.X / 2, c.Y - s.Y / 2, s.X, s.Y);

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
