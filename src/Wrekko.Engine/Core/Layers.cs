namespace Wrekko.Engine;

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

    private static readonly string[] Names = new string[Count];
    private static readonly uint[] Matrix = new uint[Count];

    static Layers()
    {
        Names[Default] = "Default"; Names[Ragdoll] = "Ragdoll"; Names[Car] = "Car"; Names[Obstacles] = "Obstacles";
        Names[ForceTrigger] = "ForceTrigger"; Names[JumpTrigger] = "JumpTrigger"; Names[Water] = "Water";
        Names[Sand] = "Sand"; Names[Ground] = "Ground"; Names[Ship] = "Ship"; Names[UI] = "UI"; Names[IgnoreRaycast] = "Ignore Raycast";
        ResetMatrix();
    }

    /// <summary>Every layer collides with every layer.</summary>
    public static void ResetMatrix() => Array.Fill(Matrix, uint.MaxValue);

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

    public static bool Collide(int a, int b) => (Matrix[a & 31] & (1u << (b & 31))) != 0;

    public static void SetCollision(int a, int b, bool collide)
    {
        if (collide) { Matrix[a] |= 1u << b; Matrix[b] |= 1u << a; }
        else { Matrix[a] &= ~(1u << b); Matrix[b] &= ~(1u << a); }
    }
}
