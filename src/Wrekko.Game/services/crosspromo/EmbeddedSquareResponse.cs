/*
 * The JSON shape of a video answer, which ProcessVideos rejects unless contentType is `default`
 * and the queue has entries.
 */
namespace Wrekko.Game.Services.CrossPromo;

public sealed class EmbeddedSquareResponse
{
    public string? appId { get; set; }
    public string? campaignId { get; set; }
    public string? contentType { get; set; }
    public List<EmbeddedSquareItem>? queue { get; set; }
}
