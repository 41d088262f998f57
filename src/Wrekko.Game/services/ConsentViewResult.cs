namespace Wrekko.Game.Services;

/// <summary>The result of a consent view: an error text, or the (type, status) pairs the player decided.</summary>
public sealed class ConsentViewResult
{
    public ConsentViewResult(string error) { Error = error; ConsentsStatuses = Array.Empty<(ConsentType, ConsentStatus)>(); }
    public ConsentViewResult(IReadOnlyList<(ConsentType, ConsentStatus)> statuses) { Error = null; ConsentsStatuses = statuses; }
    public string? Error { get; }
    public IReadOnlyList<(ConsentType, ConsentStatus)> ConsentsStatuses { get; }
}
