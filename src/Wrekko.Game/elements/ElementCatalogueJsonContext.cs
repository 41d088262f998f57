using System.Text.Json.Serialization;

namespace Wrekko.Game.Elements;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
    AllowTrailingCommas = true)]
[JsonSerializable(typeof(ElementCatalogueFile))]
internal sealed partial class ElementCatalogueJsonContext : JsonSerializerContext { }
