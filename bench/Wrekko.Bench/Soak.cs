/*
 * Plays each run in a fresh headless host with its own in-memory preferences, all derived from the
 * run's index, so a reported run number is enough to set the same run up again. Soak.Run steps the
 * game, inspects bodies and joints on every fifth frame, and turns what it saw into per-run fault
 * counts and an exit code. StretchCheck measures the joints against positions it remembers between
 * calls. That memory is static, so it must be reset before each run and suits one run at a time.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Joints;
using Wrekko.Engine.Physics;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Scenes;
using Wrekko.Game;
using Wrekko.Game.Bot;
using Wrekko.Game.Scenes;
using Wrekko.Game.Scoring;
using Wrekko.Game.Services;
using Wrekko.Game.Session;
using Wrekko.Game.Vehicle;

namespace Wrekko.Bench;

/// <summary>
/// Many seeded bot runs with random steering across the maps, watching for faults: a non-finite position,
/// a body below the ground, a joint stretched past its limit, a run that never stops.
/// </summary>
public static class Soak
{
    /// <summary>
    /// Returns 0 if no fault of any kind was counted, otherwise 1. One run can add to several of
    /// the counts.
    /// </summary>
    public static int Run(int runs)
    {
        ORVEX.AskConsentAtStart = false;
        // below the ground counts the dummy and the car; light debris pressed into the road by the car is left out
        int nonFinite = 0, belowGround = 0, stretched = 0, neverStopped = 0, done = 0;
        var started = DateTime.UtcNow;
        for (int i = 0; i < runs; i++)
        {
            var prefs = new MemoryPreferences();
            prefs.SetInt("MapToPlay", i % MapCatalogue.Maps.Length);
            foreach (var m in MapCatalogue.SceneNames) prefs.SetInt(m + "_isLocked", 1);
            // The vehicle changes every third run while the map changes every run: runs 0 to 2
            // take the first, 3 to 5 the second, and run 12 starts over.
            prefs.SetString("vehType_as_test_default", new[] { "CHALLENGER", "ARTEON", "GOLF", "SILVERADO" }[i / 3 % 4]);
            prefs.SetInt("vehType_defualt_alreadySet", 1);
            // Spreads the starting coins over 0 to 1999; run 60 gets 2220 % 2000 = 220.
            prefs.SetInt("playerCoins", i * 37 % 2000);
            using var host = new HeadlessHost(new EngineOptions { Seed = 1000 + i, Preferences = prefs });
            GameBoot.Install(host.Engine, new GameSettings { Headless = true });
            var bot = PlayerBot.Install(host.Engine, runs: 1, reportFile: null, steeringNoise: 1.5f);
            StretchCheck.Reset();
            // Flags rather than counters, so a run adds at most one to each total however many
            // frames show the fault.
            bool faultNonFinite = false, faultBelow = false, faultStretch = false;
            var bodies = new List<Rigidbody>();
            // A run gets 7200 frames at most, fewer if the engine is asked to quit first.
            for (int f = 0; f < 60 * 120 && !host.Engine.QuitRequested; f++)
            {
                host.Step();
                if (f % 5 != 0) continue;
                bodies.Clear();
                foreach (var root in SceneManager.ActiveScene.RootObjects) root.GetComponentsInChildren(bodies);
                foreach (var b in bodies)
                {
                    var p = b.Position;
                    // Finiteness comes first because comparisons with NaN are false, and such a
                    // body would slip past the height test. That test wants a non-kinematic body
                    // more than 1 below zero and within 70 of the centre line: a car at x 10, y
                    // -1.2 counts, the same car at x 80 does not. Its message is printed once per
                    // run.
                    if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) faultNonFinite = true;
                    else if (!b.IsKinematic && p.Y < -1.0f && MathF.Abs(p.X) < 70f && !faultBelow && b.GameObject.Layer is Layers.Ragdoll or Layers.Car)
                    {
                        faultBelow = true;
                        Console.WriteLine($"  run {i} ({SceneManager.ActiveScene.Name}): {b.GameObject.Name} ({b.GameObject.LayerName}) below the ground at {p}");
                    }
                }
                if (StretchCheck.Exceeded()) faultStretch = true;
            }
            if (faultNonFinite) nonFinite++;
            if (faultBelow) belowGround++;
            if (faultStretch) stretched++;
            // An empty report after the loop means the bot never saw its run end, whether the
            // frames ran out or the engine quit early.
            if (bot.Report.Runs.Count == 0)
            {
                neverStopped++;
                var car = RearWheelDrive.instance?.Transform.Position ?? Vector3.Zero;
                var dummy = EasySuspension.instance?.ragDollForceOnStart?.rig?.Position ?? Vector3.Zero;
                Console.WriteLine($"  run {i} never ended: state {GameManager.Instance?.gameState}, car at {car}, dummy at {dummy}, summary opened {GameManager.Instance?.summaryOpened}, buttons {EndScreenSummary.instance?.ButtonsShown}");
            }
            done++;
        }
        var secs = (DateTime.UtcNow - started).TotalSeconds;
        Console.WriteLine($"soak: {done} runs in {secs:F1} s; non-finite positions {nonFinite}, below the ground {belowGround}, joints stretched {stretched} (past {StretchCheck.Tolerance} m), never stopped {neverStopped}");
        return nonFinite + belowGround + stretched + neverStopped == 0 ? 0 : 1;
    }
}

/// <summary>
/// Whether any joint of the flying dummy is pulled apart: each joint's anchor, seen from the body it hangs on,
/// must stay where it was when the joint was made (within a tolerance).
/// </summary>
public static class StretchCheck
{
    public const float Tolerance = 0.15f;
    /// <summary>
    /// For each joint, its anchor in the local space of the connected body, as found by the first
    /// check that saw the joint made.
    /// </summary>
    private static readonly Dictionary<CharacterJoint, Vector3> Rest = new();
    /// <summary>
    /// Largest distance measured since the last Reset, including those within tolerance.
    /// </summary>
    public static float Worst { get; private set; }

    public static void Reset() { Rest.Clear(); Worst = 0f; }

    public static bool Exceeded()
    {
        bool bad = false;
        // The non-short-circuiting |= matters: every root must be visited even after a bad one, or
        // its joints would get no rest position and be missing from Worst.
        foreach (var root in SceneManager.ActiveScene.RootObjects) bad |= Check(root);
        return bad;
    }

    /// <summary>
    /// Reused between calls to avoid a new list per root; Check empties it before each use.
    /// </summary>
    private static readonly List<CharacterJoint> Scratch = new();

    private static bool Check(GameObject root)
    {
        Scratch.Clear();
        root.GetComponentsInChildren(Scratch);
        bool bad = false;
        foreach (var j in Scratch)
        {
            // A joint that is not made, or hangs on no body, is forgotten, so if it is made again
            // it gets a new rest position instead of being compared with the old one.
            if (!j.IsMade || j.ConnectedBody is null) { Rest.Remove(j); continue; }
            var other = j.ConnectedBody.Transform;
            if (!Rest.TryGetValue(j, out var local))
            {
                // The first sighting sets the baseline and measures nothing.
                Rest[j] = other.InverseTransformPoint(j.WorldAnchor);
                continue;
            }
            // The stored point is carried back to world space by the body's present pose, so
            // moving or turning together gives 0 and only separation shows. An anchor 0.2 from its
            // expected place is past the 0.15 allowed.
            float d = Vector3.Distance(j.WorldAnchor, other.TransformPoint(local));
            Worst = MathF.Max(Worst, d);
            if (d > Tolerance) bad = true;
        }
        return bad;
    }
}
