/*
 * Opens the summary in a booted game for a grid of languages, outcomes and window sizes and
 * measures the rectangles laid out. A first loop steps frame by frame and holds each element to
 * the centre where it was first seen. Once the count-up is over, a single still layout is checked
 * for elements outside the panel or their button, for texts that do not fit and for overlaps.
 * Findings are collected and asserted together, so one failure names several. The helpers below
 * walk the transform tree and compare rectangles with half a unit of tolerance.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.UI;
using Wrekko.Game.Platform;
using Wrekko.Game.Presentation;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Showcase;
using Wrekko.Tests.Session;
using Wrekko.Tests.UI;

namespace Wrekko.Tests.Scoring;

/// <summary>
/// Walks the built summary panel at 540 × 960 while it counts up and once its buttons are out: lines keep their
/// slots, every text is readable and fits its box, nothing overlaps or leaves its button or the panel.
/// </summary>
public class SummaryLayoutTests
{

    public static TheoryData<string, SummaryCase, bool, int, int> Cases()
    {
        var data = new TheoryData<string, SummaryCase, bool, int, int>();
        // Eight rows for each of three languages and one extra below make 25 cases.
        foreach (var language in new[] { "en", "de", "pl" })
        {
            data.Add(language, SummaryCase.Normal, false, 540, 960);
            data.Add(language, SummaryCase.Normal, true, 540, 960);
            data.Add(language, SummaryCase.Record, false, 540, 960);
            data.Add(language, SummaryCase.Record, true, 540, 960);
            data.Add(language, SummaryCase.Failed, false, 540, 960);
            // the upright picture of a full-HD window: a shorter canvas
            data.Add(language, SummaryCase.Record, true, 810, 1080);
            // the smallest window: the same canvas drawn smallest
            data.Add(language, SummaryCase.Record, false, 405, 720);
            data.Add(language, SummaryCase.Failed, false, 405, 720);
        }
        data.Add("en", SummaryCase.Failed, false, 810, 1080);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_summary_keeps_its_slots_and_reads(string language, SummaryCase c, bool bigFreeButton, int width, int height)
    {
        var Window = new Vector2(width, height);
        HouseAdSettings.Reset();
        using var g = new GameFixture(3).ToMenu();
        // The size is set before the panel opens, so that it is laid out for this window from its
        // first frame.
        g.Engine.Input.ScreenSize = Window;
        g.Host.RunSeconds(1f); // past the menu's first fetch, which would put the stored values back
        Assert.True(Localization.SetLanguage(language));
        FirebaseRemoteConfig.instance!.remoteConfigs["SHOW_BIG_FREE_COINS"] = bigFreeButton ? "TRUE" : "FALSE";
        SummaryShowcase.Open(g.Game, c);
        var s = EndScreenSummary.instance!;
        // The button is only a way into the tree: Find climbs to the root and searches down from
        // there.
        var panel = Find(s.GetCoinsButton!.Transform, "SummaryPanel");

        // every line stays where it first appeared while the others come in
        var slots = new Dictionary<RectTransform, Vector2>();
        var moved = new List<string>();
        for (int frame = 0; frame < 60 * 6; frame++)
        {
            g.Host.RunFrames(1);
            // A playing punch changes the scale and with it the rectangles, so such frames say
            // nothing about slots.
            if (Punching(panel)) continue;
            foreach (var rt in Visible(panel))
            {
                if (Rides(rt)) continue;
                var centre = rt.Rect.Center;
                // TryAdd stores the centre on first sight and ends the test there. The slot is
                // never updated, so a slow drift adds up until it passes half a unit.
                if (!slots.TryAdd(rt, centre) && Vector2.Distance(slots[rt], centre) > 0.5f)
                    moved.Add($"{Path(rt)} from {slots[rt]} to {centre} (frame {frame})");
            }
            // A failed run has no collect buttons to wait for and stops after about a second. The
            // others need the buttons and three seconds; if the buttons never come, all 360 frames
            // run and the assertion below reports it.
            if (c == SummaryCase.Failed ? frame > 60 : s.ButtonsShown && frame > 60 * 3) break;
        }
        // An element out of place is noted again in each frame, so ten lines are enough.
        Assert.True(moved.Count == 0, string.Join("\n", moved.Distinct().Take(10)));
        if (c != SummaryCase.Failed)
        {
            Assert.True(s.ButtonsShown, "the collect buttons never came");
            Assert.True(s.GetCoinsForVideoButton!.ActiveSelf, "the video button never came");
        }
        g.Host.RunSeconds(0.5f); // the payout's pop is over
        // the replay button shows after a landed run with a recording: lay it out as if there were one
        if (c != SummaryCase.Failed) Find(panel.Transform, "Replay").GameObject.SetActive(true);

        var faults = new List<string>();
        // the whole panel shows, under the wallet the payout flies to
        var canvasRect = UILayout.CanvasRect;
        // A missing wallet bar becomes an empty rectangle, whose zero width skips the overlap
        // check below.
        var walletBar = GameObject.Find("WalletBar")?.GetComponent<RectTransform>()?.Rect ?? default;
        if (!Inside(panel.Rect, canvasRect, 0f)) faults.Add($"the panel {panel.Rect} leaves the window {canvasRect}");
        if (walletBar.Width > 0f && Overlap(panel.Rect, walletBar)) faults.Add($"the panel {panel.Rect} covers the wallet {walletBar}");
        var shown = Visible(panel).ToList();
        // Text is measured at the scale of this window, since the same layout is drawn smaller in
        // the smallest one.
        float scale = UILayout.ScaleFor(Window);
        var panelRect = panel.Rect;
        var items = new List<RectTransform>();
        foreach (var rt in shown)
        {
            var r = rt.Rect;
            // groups and frames draw nothing of their own
            if (r.Width <= 0f || r.Height <= 0f || rt.GetComponent<Image>() is null && rt.GetComponent<Text>() is null && rt.GetComponent<Slider>() is null) continue;
            // The panel is in its own list of visible elements and could not keep a margin of 12
            // to itself.
            if (rt != panel && !Inside(r, panelRect, 12f)) faults.Add($"{Path(rt)} {r} touches or leaves the panel {panelRect}");
            // Owner starts at the element itself, so a button would be its own owner; comparing
            // the objects leaves it out.
            if (Owner<Button>(rt) is { } button && button.GameObject != rt.GameObject && !Inside(r, button.GetComponent<RectTransform>()!.Rect, 0f))
                faults.Add($"{Path(rt)} {r} sticks out of its button {Path(button.GetComponent<RectTransform>()!)}");
            // Empty and fully transparent texts cannot be seen, so they may overlap anything.
            if (rt.GetComponent<Text>() is { Value.Length: > 0 } text && text.Color.A > 0f)
            {
                items.Add(rt);
                if (UiTextMeasure.Fault(text, r, scale) is { } fault) faults.Add($"{Path(rt)} {fault}");
            }
            else if (rt.GetComponent<Image>() is { Texture: not null }) items.Add(rt); // coins, gems, video marks
        }
        var buttons = shown.Where(rt => rt.GetComponent<Button>() is not null && rt.Rect.Width > 0f).ToList();
        // Buttons are compared on their own because the items hold just texts and textured images,
        // and a plain button face is neither.
        Pairs(buttons, (a, b) => faults.Add($"buttons {Path(a)} {a.Rect} and {Path(b)} {b.Rect} overlap"));
        Pairs(items, (a, b) => faults.Add($"{Path(a)} {a.Rect} and {Path(b)} {b.Rect} overlap"));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// Compares each pair once. An element and its ancestor are skipped, since a label is meant to
    /// lie on its button.
    /// </summary>
    private static void Pairs(List<RectTransform> list, Action<RectTransform, RectTransform> overlap)
    {
        for (int i = 0; i < list.Count; i++)
            for (int k = i + 1; k < list.Count; k++)
                if (!Related(list[i], list[k]) && Overlap(list[i].Rect, list[k].Rect)) overlap(list[i], list[k]);
    }

    private static IEnumerable<RectTransform> Visible(RectTransform panel)
    {
        var all = new List<RectTransform>();
        // This collects from the whole interface, so the result is narrowed to the panel and what
        // hangs below it.
        UILayout.CollectVisible(all);
        return all.Where(rt => rt == panel || IsUnder(rt.Transform, panel.Transform));
    }

    /// <summary>The distance marker rides the bar's fill and the needle swings over the zones: moving is what they are for.</summary>
    private static bool Rides(RectTransform rt)
    {
        // The walk starts at the element and goes up, so whatever hangs on the marker or the
        // needle is let off too.
        for (var t = rt.Transform; t is not null; t = t.Parent) if (t.GameObject.Name is "DistanceIcon" or "Needle") return true;
        return false;
    }

    private static bool Punching(RectTransform panel)
    {
        var punches = new List<ScalePunch>();
        panel.GameObject.GetComponentsInChildren(punches, includeInactive: false);
        return punches.Any(p => p.Playing);
    }

    private static T? Owner<T>(RectTransform rt) where T : Component
    {
        for (var t = rt.Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } c) return c;
        return null;
    }

    private static bool Related(RectTransform a, RectTransform b) => IsUnder(a.Transform, b.Transform) || IsUnder(b.Transform, a.Transform);

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        // Starts at the parent, so a transform is not under itself; Visible therefore lets the
        // panel in by a separate comparison.
        for (var p = t.Parent; p is not null; p = p.Parent) if (p == ancestor) return true;
        return false;
    }

    private static RectTransform Find(Transform from, string name)
    {
        var root = from;
        while (root.Parent is not null) root = root.Parent;
        var all = new List<RectTransform>();
        root.GameObject.GetComponentsInChildren(all, includeInactive: true);
        // Inactive objects are searched too, because the replay button may still be hidden. A
        // missing name throws, and of several equal names the first found is taken.
        return all.First(rt => rt.GameObject.Name == name);
    }

    /// <summary>
    /// The margin shrinks the outer rectangle on all four sides: with 12, an element 11.5 units
    /// from the edge still passes and one at 11 does not.
    /// </summary>
    private static bool Inside(UIRect r, UIRect outer, float margin) =>
        r.X >= outer.X + margin - 0.5f && r.Y >= outer.Y + margin - 0.5f
        && r.X + r.Width <= outer.X + outer.Width - margin + 0.5f && r.Y + r.Height <= outer.Y + outer.Height - margin + 0.5f;

    /// <summary>
    /// Two rectangles overlap only if they share more than half a unit on both axes, so neighbours
    /// that touch are fine.
    /// </summary>
    private static bool Overlap(UIRect a, UIRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static string Path(RectTransform rt) => Path(rt.GameObject);
    /// <summary>
    /// Builds the name from the parents down and stops at the panel, which keeps the messages
    /// short.
    /// </summary>
    private static string Path(GameObject go) => go.Transform.Parent is { } p && go.Name != "SummaryPanel" ? Path(p.GameObject) + "/" + go.Name : go.Name;
}
