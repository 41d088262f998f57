/*
 * Contract for asking consent asynchronously, reading a status directly and following changes by
 * event.
 */
namespace Wrekko.Game.Services;

public interface IConsentService
{
    event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;
    Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType);
    ConsentStatus GetConsentStatus(ConsentType consentType);
}
