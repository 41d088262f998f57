using System.Text.Json.Serialization;

namespace Wrekko.Game.Layout;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow)]
[JsonSerializable(typeof(LayoutFile))]
[JsonSerializable(typeof(PaletteFile))]
internal sealed partial class LayoutJsonContext : JsonSerializerContext { }
