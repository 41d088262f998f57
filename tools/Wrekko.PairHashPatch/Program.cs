using Mono.Cecil;
using Mono.Cecil.Cil;

namespace Wrekko.PairHashPatch;

/// <summary>
/// Writes a copy of the physics library whose pair hash is the same in every process. The library places a body
/// pair in its pair set by HashCode.Combine, whose seed is random per process, so contacts were met and solved in
/// a different order each run and one seed played slightly different runs. Done once at build time, so the
/// game's start pays nothing for it and precompiled code (which inlines the hash) carries it too.
/// </summary>
public static class Program
{
    public const string PairType = "Jitter2.Collision.PairHashSet/Pair";

    /// <summary>Fibonacci hashing's multiplier; the game's tests hold the same constant.</summary>
    public const ulong Multiplier = 0x9E3779B97F4A7C15UL;

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Wrekko.PairHashPatch IN.dll OUT.dll");
            return 2;
        }
        try
        {
            Patch(args[0], args[1]);
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or BadImageFormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Wrekko.PairHashPatch: error: {e.Message}");
            return 1;
        }
    }

    public static void Patch(string input, string output)
    {
        using var module = ModuleDefinition.ReadModule(input, new ReaderParameters { ReadSymbols = false });
        var pair = module.GetType(PairType)
            ?? throw new InvalidDataException($"{input} has no {PairType}; the physics library changed, replays would differ between processes");
        var id = pair.Fields.FirstOrDefault(f => f.Name == "ID" && !f.IsStatic && f.FieldType.MetadataType == MetadataType.Int64)
            ?? throw new InvalidDataException($"{PairType} has no 64-bit ID field");
        var hash = pair.Methods.FirstOrDefault(m => m.Name == "GetHash" && !m.IsStatic && !m.HasParameters && m.ReturnType.MetadataType == MetadataType.Int32 && m.HasBody)
            ?? throw new InvalidDataException($"{PairType} has no GetHash()");

        // (int)((x >> 32) ^ x) with x = id * multiplier: the well-mixed high half folded onto the low bits the set masks
        var body = new MethodBody(hash);
        var il = body.GetILProcessor();
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Ldfld, id);
        il.Emit(OpCodes.Ldc_I8, unchecked((long)Multiplier));
        il.Emit(OpCodes.Mul);
        il.Emit(OpCodes.Dup);
        il.Emit(OpCodes.Ldc_I4_S, (sbyte)32);
        il.Emit(OpCodes.Shr_Un);
        il.Emit(OpCodes.Xor);
        il.Emit(OpCodes.Conv_I4);
        il.Emit(OpCodes.Ret);
        body.MaxStackSize = 3;
        hash.Body = body;

        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
        // written beside and moved in, so a build that stops half-way never leaves a torn library behind
        var temp = output + ".tmp";
        module.Write(temp, new WriterParameters { DeterministicMvid = true });
        File.Move(temp, output, overwrite: true);
    }
}
