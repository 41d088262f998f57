using System.Reflection;
using System.Runtime.CompilerServices;
using Wrekko.Engine.Hosting;

namespace Wrekko.Tests.Engine;

/// <summary>An engine owns all of its state, so two engines (two tests) can run side by side.</summary>
public class EngineStateTests
{
    // process-wide on purpose, each for a reason of its own
    private static readonly string[] Allowed =
    [
        // which lifecycle methods a component type overrides: a fact of the type, the same for every engine, thread-safe
        "Wrekko.Engine.Core.ComponentRuntime.OverrideCache",
        // waits of a fixed length, shared because the scheduler only reads their length; a thread-safe map
        "Wrekko.Engine.Sequences.WaitForSeconds.Shared",
        "Wrekko.Engine.Sequences.WaitForSecondsRealtime.Shared",
    ];

    /// <summary>A value nobody can change once made: plain values, texts, delegates, immutable collections, or a type whose fields are all such and read-only.</summary>
    private static bool Immutable(Type t, int depth = 0)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(object) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t == typeof(System.Globalization.CultureInfo)) return true; // only the read-only invariant culture is kept
        if (t.Namespace is "System.Numerics" || (t.IsValueType && t.Namespace == "System")) return true;
        if (t.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen") return true;
        // a flow's own value (the log's sink) is not shared between engines either
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(AsyncLocal<>)) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(EngineLocal<>)) return true;
        if ((t.Assembly != typeof(GameEngine).Assembly && t.Assembly != typeof(Wrekko.Game.Session.GameManager).Assembly) || depth > 3 || !(t.IsSealed || t.IsValueType)) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.IsInitOnly || !Immutable(f.FieldType, depth + 1)) return false;
        return true;
    }

    // the game's own process-wide state, each for a reason of its own
    private static readonly string[] AllowedInGame =
    [
        // constant tables, written once where they are declared and only read after
        "Wrekko.Game.Economy.IncomePopup.MapMultipliers", "Wrekko.Game.Platform.LocalSettings.Values", "Wrekko.Game.Presentation.SettingsPanel.Languages",
        "Wrekko.Game.Presentation.SoundBank.TolmShoutNames", "Wrekko.Game.Scenes.MapCatalogue.CourseColours", "Wrekko.Game.Elements.ElementModel.Empty",
        "Wrekko.Game.Ragdoll.DanceRoutine.<Default>k__BackingField",
        // number texts made on demand: whoever fills a slot puts the same text in it
        "Wrekko.Game.Presentation.IntText.Plain", "Wrekko.Game.Presentation.IntText.Plus",
        // made once under a lock; each clip's samples are synthesised once under its own lock and never written after
        "Wrekko.Game.Presentation.SoundBank._clips",
        // the shipped course and scenery files, read once (thread-safe lazy) and never changed
        "Wrekko.Game.Scenes.MapCatalogue.ShippedCatalogue", "Wrekko.Game.Cannon.CannonSceneries.ShippedSceneries",
        // the course pieces' meshes, made once (thread-safe lazy) and never written after
        "Wrekko.Game.Scenes.PieceMeshes._made",
        // surfaces of the scenery and the dummy, the same for every engine and never changed after creation
        "Wrekko.Game.Scenes.CannonSceneryBuilder.Wood", "Wrekko.Game.Scenes.CannonSceneryBuilder.SandGround", "Wrekko.Game.Scenes.DummyBuilder.Skin",
        // the publisher's logger is one per process by design, its file switched under a lock
        "Wrekko.Game.Nimbral.Log._logger", "Wrekko.Game.Nimbral.Log._file",
    ];

    [Fact]
    public void The_engine_keeps_no_process_wide_mutable_state() => AssertNoProcessWideState(typeof(GameEngine).Assembly, Allowed);

    [Fact]
    public void The_game_keeps_no_process_wide_mutable_state() => AssertNoProcessWideState(typeof(Wrekko.Game.Session.GameManager).Assembly, AllowedInGame);

    private static void AssertNoProcessWideState(Assembly assembly, string[] allowed)
    {
        var found = new List<string>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.Name.Contains('<') || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            // generated JSON contexts: read-only metadata made once per process
            if (typeof(System.Text.Json.Serialization.JsonSerializerContext).IsAssignableFrom(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // a thread's own value is not shared between engines on two threads
                if (f.IsLiteral || f.Name.StartsWith("<>") || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                if (f.IsInitOnly && Immutable(f.FieldType)) continue;
                var name = $"{type.FullName}.{f.Name}";
                if (!allowed.Contains(name)) found.Add($"{name} : {f.FieldType.Name}{(f.IsInitOnly ? " (readonly)" : "")}");
            }
        }
        Assert.True(found.Count == 0, "process-wide state:\n" + string.Join("\n", found));
    }
}
