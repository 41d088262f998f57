namespace Wrekko.Game.Services.CrossPromo;

/// <summary>Where and what the campaign source asks for.</summary>
public sealed record ZephylConfigNode(
    string? serviceUrl, string appStoreId, string applicationIdentifier, string editorIdfa, string bannerHtmlContainer,
    bool queryForBanners, bool queryForEmbeddedSquare);
