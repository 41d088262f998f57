using System.Text.Json.Serialization;

namespace Wrekko.Game.Services.CrossPromo;

[JsonSerializable(typeof(PayloadBase))]
[JsonSerializable(typeof(EmbeddedSquareResponse))]
[JsonSerializable(typeof(BannersResponse))]
[JsonSourceGenerationOptions(DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
public sealed partial class ZephylJson : JsonSerializerContext;
