using System.Reflection;
using System.Runtime.CompilerServices;
using Wrekko.Engine;

namespace Wrekko.Tests.Engine;

/// <summary>An engine owns all of its state, so two engines (two tests) can run side by side.</summary>
public class EngineStateTests
{
    // process-wide on purpose, each for a reason of its own
    private static readonly string[] Allowed =
    [
        // which lifecycle methods a component type overrides: a fact of the type, the same for every engine, thread-safe
        "Wrekko.Engine.ComponentRuntime.OverrideCache",
        // the physics library's pair hash is patched once for the whole process (the library's code is process-wide)
        "Wrekko.Engine.PairOrder.Gate",
        "Wrekko.Engine.PairOrder._installed",
    ];

    /// <summary>A value nobody can change once made: plain values, texts, delegates, immutable collections, or a type whose fields are all such and read-only.</summary>
    private static bool Immutable(Type t, int depth = 0)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(object) || t == typeof(Type) || typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t.Namespace is "System.Numerics" || (t.IsValueType && t.Namespace == "System")) return true;
        if (t.Namespace is "System.Collections.Immutable" or "System.Collections.Frozen") return true;
        // a flow's own value (the log's sink) is not shared between engines either
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(AsyncLocal<>)) return true;
        if (t.Assembly != typeof(GameEngine).Assembly || depth > 3 || !(t.IsSealed || t.IsValueType)) return false;
        foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (!f.IsInitOnly || !Immutable(f.FieldType, depth + 1)) return false;
        return true;
    }

    [Fact]
    public void The_engine_keeps_no_process_wide_mutable_state()
    {
        var found = new List<string>();
        foreach (var type in typeof(GameEngine).Assembly.GetTypes())
        {
            if (type.Name.Contains('<') || type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // a thread's own value is not shared between engines on two threads
                if (f.IsLiteral || f.Name.StartsWith("<>") || f.IsDefined(typeof(ThreadStaticAttribute))) continue;
                if (f.IsInitOnly && Immutable(f.FieldType)) continue;
                var name = $"{type.FullName}.{f.Name}";
                if (!Allowed.Contains(name)) found.Add($"{name} : {f.FieldType.Name}{(f.IsInitOnly ? " (readonly)" : "")}");
            }
        }
        Assert.True(found.Count == 0, "process-wide state:\n" + string.Join("\n", found));
    }
}
