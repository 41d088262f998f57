using System.Text.Json;

namespace Wrekko.Game.Layout;

/// <summary>One placed piece as written: its kind, where it stands, and the kind's own options.</summary>
public sealed class PlacementFile
{
    public string? Kind { get; set; }
    public string? Name { get; set; }
    public string? From { get; set; }
    public string? Group { get; set; }
    public float[]? At { get; set; }
    public float[]? Rotation { get; set; }
    public float[]? Scale { get; set; }
    public List<float[]>? Points { get; set; }
    public Dictionary<string, JsonElement>? Options { get; set; }
    public List<PlacementFile>? Parts { get; set; }
}
