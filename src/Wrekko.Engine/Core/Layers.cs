using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Core;

/// <summary>Named physics layers and the matrix of which layers collide with which.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Ragdoll = 1;
    public const int Car = 2;
    public const int Obstacles = 3;
    public const int ForceTrigger = 4;
    public const int JumpTrigger = 5;
    public const int Water = 6;
    public const int Sand = 7;
    public const int Ground = 8;
    public const int Ship = 9;
    public const int UI = 10;
    public const int IgnoreRaycast = 11;
    public const int Count = 32;

    private static readonly System.Collections.Immutable.ImmutableArray<string> Names = NameTable();

    private static System.Collections.Immutable.ImmutableArray<string> NameTable()
    {
        var names = new string[Count];
        names[Default] = "Default"; names[Ragdoll] = "Ragdoll"; names[Car] = "Car"; names[Obstacles] = "Obstacles";
        names[ForceTrigger] = "ForceTrigger"; names[JumpTrigger] = "JumpTrigger"; names[Water] = "Water";
        names[Sand] = "Sand"; names[Ground] = "Ground"; names[Ship] = "Ship"; names[UI] = "UI"; names[IgnoreRaycast] = "Ignore Raycast";
        return [.. names];
    }

    /// <summary>Every layer collides with every layer again, in the running engine.</summary>
    public static void ResetMatrix() => GameEngine.Current?.Collisions.Reset();

    public static string NameOf(int layer) => layer is >= 0 and < Count ? Names[layer] ?? "" : "";

    /// <summary>Index of a named layer, or -1 when no layer has that name.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
            if (Names[i] == name) return i;
        return -1;
    }

    public static int Mask(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int i = IndexOf(n); if (i >= 0) m |= 1 << i; }
        return m;
    }

    /// <summary>Whether two layers collide in the running engine (all do when none runs).</summary>
    public static bool Collide(int a, int b) => GameEngine.Current?.Collisions.Collide(a, b) ?? true;

    public static void SetCollision(int a, int b, bool collide) => GameEngine.Current?.Collisions.Set(a, b, collide);
}
