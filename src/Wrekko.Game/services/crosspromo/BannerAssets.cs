/*
 * Holds a banner's two image addresses, of which ProcessBanners takes one by the supported width.
 */
namespace Wrekko.Game.Services.CrossPromo;

public sealed class BannerAssets
{
    public string? smallBannerUrl { get; set; }
    public string? bigBannerUrl { get; set; }
}
