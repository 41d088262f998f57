using System.Text.Json.Serialization;

namespace Wrekko.Game.Cannon;

[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(CannonSceneryFile))]
internal sealed partial class CannonLayoutJsonContext : System.Text.Json.Serialization.JsonSerializerContext { }
