using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.Rendering;

/// <summary>
/// A still, lit picture of a small model (a car for a shop icon), drawn once by the drawing backend from a three-quarter
/// view and shown by any image whose texture is <see cref="Name"/>. Headless it is only registered.
/// </summary>
public sealed class ModelPicture
{
    public const string Prefix = "picture:";

    public ModelPicture(string id, IReadOnlyList<ModelPicturePart> parts)
    {
        Name = Prefix + id;
        Parts = parts;
    }

    /// <summary>The texture name images use to show it.</summary>
    public string Name { get; }
    public IReadOnlyList<ModelPicturePart> Parts { get; }
    /// <summary>Where the view comes from: turned about the model's up axis from straight ahead, and looking down, in degrees.</summary>
    public float Yaw { get; init; } = 55f;
    public float Pitch { get; init; } = 16f;

    /// <summary>Registers the picture with the running engine (once per name) and returns the name to show it by.</summary>
    public string Register()
    {
        var all = GameEngine.Current?.Rendering.Pictures;
        if (all is not null && !all.ContainsKey(Name)) all[Name] = this;
        return Name;
    }

    /// <summary>Every picture registered with the running engine, for the drawing backend.</summary>
    public static IReadOnlyDictionary<string, ModelPicture> Registered =>
        GameEngine.Current?.Rendering.Pictures ?? (IReadOnlyDictionary<string, ModelPicture>)new Dictionary<string, ModelPicture>();
}
