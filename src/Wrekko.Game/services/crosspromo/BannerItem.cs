/*
 * One entry of a banner answer's queue; ProcessBanners turns it into a WaterfallEntry, with empty
 * strings for missing texts.
 */
namespace Wrekko.Game.Services.CrossPromo;

public sealed class BannerItem
{
    public string? appId { get; set; }
    public string? displayName { get; set; }
    public string? appType { get; set; }
    public string? clickUrl { get; set; }
    public BannerAssets? assets { get; set; }
}
