/*
 * One entry of a video answer's queue; its assetUrl becomes both the `video` asset and the
 * creationId of a WaterfallEntry.
 */
namespace Wrekko.Game.Services.CrossPromo;

public sealed class EmbeddedSquareItem
{
    public string? appId { get; set; }
    public string? displayName { get; set; }
    public string? appType { get; set; }
    public string? clickUrl { get; set; }
    public string? assetUrl { get; set; }
}
