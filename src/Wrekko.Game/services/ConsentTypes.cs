/*
 * Defines consent types for Wrekko.Game, distinct from their namesakes in Wrekko.Game.Services:
 * flags go into the service, and a task yields an error or decided pairs.
 */
namespace Wrekko.Game;

[Flags]
public enum ConsentType { None = 0, PrivacyPolicy = 1, Analytics = 2, Profiling = 4, AdvertisingIdentifier = 8, Over16YearsOld = 16, All = 31 }

public enum ConsentStatus { Unknown = 0, Granted = 1, Denied = 2 }

public interface IConsentService
{
    event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;
    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);
    ConsentStatus GetConsentStatus(ConsentType consentType);
}

/// <summary>The result of a consent view: an error text, or the (type, status) pairs the player decided.</summary>
public sealed class ConsentViewResult
{
    /// <summary>
    /// The pairs are empty rather than null, so callers can loop without checking Error.
    /// </summary>
    public ConsentViewResult(string error) { Error = error; ConsentsStatuses = Array.Empty<(ConsentType, ConsentStatus)>(); }
    /// <summary>
    /// Keeps the caller's list itself, so later changes to it show here.
    /// </summary>
    public ConsentViewResult(IReadOnlyList<(ConsentType, ConsentStatus)> statuses) { Error = null; ConsentsStatuses = statuses; }
    public string? Error { get; }
    public IReadOnlyList<(ConsentType, ConsentStatus)> ConsentsStatuses { get; }
}
