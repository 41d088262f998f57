/*
 * The JSON shape of a banner answer, which ProcessBanners rejects unless contentType is `banner`
 * and the queue has entries.
 */
namespace Wrekko.Game.Services.CrossPromo;

public sealed class BannersResponse
{
    public string? appId { get; set; }
    public string? campaignId { get; set; }
    public string? contentType { get; set; }
    public List<BannerItem>? queue { get; set; }
}
