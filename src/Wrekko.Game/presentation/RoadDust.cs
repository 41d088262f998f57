using Wrekko.Engine.Core;

namespace Wrekko.Game.Presentation;

/// <summary>What dust a map's road throws up behind the car: its colour and how much of it (1 a dusty track).</summary>
public readonly record struct RoadDust(Color Color, float Amount)
{
    /// <summary>Each map's dust: red earth in the canyon, light brown on the meadow's lanes, a little grey off the harbour's concrete.</summary>
    public static RoadDust For(string sceneName, Color ground) => sceneName switch
    {
        "Canyon" => new RoadDust(Color.Hex("#c8643c"), 1.3f),
        "Meadow" => new RoadDust(Color.Hex("#c9ad84"), 1f),
        "Harbour" => new RoadDust(Color.Hex("#c2c5cc"), 0.3f),
        // a map of its own: a pale dust of its ground
        _ => new RoadDust(Color.Lerp(ground, Color.White, 0.45f), 0.8f),
    };
}
