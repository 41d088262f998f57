using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Core;

/// <summary>The engine's shared random source, reached the way game components expect.</summary>
public static class Rng
{
    /// <summary>The running engine's source; with none, a fresh unseeded-by-engine source each time.</summary>
    public static GameRandom Source => GameEngine.Current?.Random ?? new GameRandom(0);

    public static float Value => Source.Value;
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);
    public static float Range(float min, float maxInclusive) => Source.Range(min, maxInclusive);
}
