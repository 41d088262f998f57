using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Game.Layout;

/// <summary>One checked placement: every option its kind reads is present in the right type, so building it cannot fail.</summary>
public sealed class Placement
{
    private readonly Dictionary<string, object> _options;

    internal Placement(string kind, string? name, Vector3 position, Vector3? rotation, Vector3? scale, Vector3[] points,
        Dictionary<string, object> options, Placement[] parts, string? group, string field)
    {
        Kind = kind;
        Name = name;
        Position = position;
        Rotation = rotation;
        Scale = scale;
        Points = points;
        _options = options;
        Parts = parts;
        Group = group;
        Field = field;
    }

    public string Kind { get; }
    public string? Name { get; }
    /// <summary>A named set this piece joins once built (a pool draws on it).</summary>
    public string? Group { get; }
    /// <summary>Where the piece stands, in the course's frame (the placement's own frame already added).</summary>
    public Vector3 Position { get; }
    /// <summary>Euler angles in degrees, when the file gives them.</summary>
    public Vector3? Rotation { get; }
    public Vector3? Scale { get; }
    public IReadOnlyList<Vector3> Points { get; }
    public IReadOnlyList<Placement> Parts { get; }
    /// <summary>Where it sits in its file, e.g. "placements[4]", for messages.</summary>
    public string Field { get; }

    public bool Has(string option) => _options.ContainsKey(option);
    public float Number(string option, float fallback = 0f) => _options.TryGetValue(option, out var v) ? (float)v : fallback;
    public int Integer(string option, int fallback = 0) => _options.TryGetValue(option, out var v) ? (int)v : fallback;
    public bool Flag(string option, bool fallback = false) => _options.TryGetValue(option, out var v) ? (bool)v : fallback;
    public string Text(string option, string fallback = "") => _options.TryGetValue(option, out var v) ? (string)v : fallback;
    public Color Colour(string option, Color fallback) => _options.TryGetValue(option, out var v) ? (Color)v : fallback;
    public Vector3 Vector(string option, Vector3 fallback = default) => _options.TryGetValue(option, out var v) ? (Vector3)v : fallback;
}
