namespace Wrekko.Game.Services.CrossPromo;

/// <summary>One campaign of the cross-promotion waterfall.</summary>
public sealed record WaterfallEntry(
    string internalId, string targetPlacement, string? hostAsset, IReadOnlyDictionary<string, string> contentAssetsUrl,
    string clickUrl, string displayName, string creationId, string mediaType);
