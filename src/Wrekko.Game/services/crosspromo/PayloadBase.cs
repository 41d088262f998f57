/*
 * The body of both campaign requests; a null idfv is left out of the JSON.
 */
namespace Wrekko.Game.Services.CrossPromo;

public sealed class PayloadBase
{
    public string idfa { get; set; } = "";
    public string? idfv { get; set; }
    public string appId { get; set; } = "";
}
