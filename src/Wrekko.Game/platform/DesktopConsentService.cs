using Wrekko.Engine.Hosting;
using Wrekko.Game.Services;

namespace Wrekko.Game.Platform;

/// <summary>
/// The game's consent service: answers are kept in the preferences ("consent_status_" + type name, an int holding
/// the status) and asked for in the game's own privacy dialog. <see cref="IConsentService.ConsentStatusChanged"/> is
/// raised when the player decides; a request for types already decided answers at once with the stored statuses.
/// </summary>
public sealed class DesktopConsentService : IConsentService
{
    public const string KeyPrefix = "consent_status_";

    private sealed record Request(ConsentType Types, TaskCompletionSource<ConsentViewResult> Completion);
    private readonly List<Request> _pending = new();
    private PrivacyDialog? _dialog;

    public event Action<ConsentType, ConsentStatus>? ConsentStatusChanged;

    /// <summary>The open privacy dialog, if one is waiting for answers.</summary>
    public PrivacyDialog? Dialog => _dialog is { IsDestroyed: false } d && d.IsOpen ? d : null;

    public static string KeyOf(ConsentType single) => KeyPrefix + single.ToString();

    public static IEnumerable<ConsentType> Singles(ConsentType types)
    {
        for (int bit = 1; bit <= (int)ConsentType.Over16YearsOld; bit <<= 1)
            if (((int)types & bit) != 0) yield return (ConsentType)bit;
    }

    /// <summary>The stored status; for several types at once: Denied if any is, Granted if all are, else Unknown.</summary>
    public ConsentStatus GetConsentStatus(ConsentType consentType)
    {
        bool any = false, allGranted = true;
        foreach (var single in Singles(consentType))
        {
            any = true;
            var s = Stored(single);
            if (s == ConsentStatus.Denied) return ConsentStatus.Denied;
            if (s != ConsentStatus.Granted) allGranted = false;
        }
        return any && allGranted ? ConsentStatus.Granted : ConsentStatus.Unknown;
    }

    private static ConsentStatus Stored(ConsentType single)
    {
        var prefs = GameEngine.Current?.Preferences;
        if (prefs is null) return ConsentStatus.Unknown;
        var v = prefs.GetInt(KeyOf(single), 0);
        // anything but a known answer (a damaged value) counts as not asked yet
        return v is (int)ConsentStatus.Granted or (int)ConsentStatus.Denied ? (ConsentStatus)v : ConsentStatus.Unknown;
    }

    public Task<ConsentViewResult> AskForConsentAsync(ConsentType consentType)
    {
        var singles = Singles(consentType).ToList();
        if (singles.Count == 0) return Task.FromResult(new ConsentViewResult("No consent type was asked for."));
        var undecided = singles.Where(s => Stored(s) == ConsentStatus.Unknown).ToList();
        if (undecided.Count == 0) return Task.FromResult(ResultFor(consentType));
        if (GameEngine.Current is null) return Task.FromResult(new ConsentViewResult("The privacy dialog cannot be shown without a running game."));

        // continuations run on the thread that completes: the main thread, where the player answers
        var request = new Request(consentType, new TaskCompletionSource<ConsentViewResult>());
        _pending.Add(request);
        if (_dialog is null || _dialog.IsDestroyed) _dialog = PrivacyDialog.Create(this);
        foreach (var s in undecided) _dialog.AddQuestion(s);
        // requests left over from a dialog that went away (its engine stopped) are asked again
        foreach (var r in _pending)
            foreach (var s in Singles(r.Types))
                if (Stored(s) == ConsentStatus.Unknown) _dialog.AddQuestion(s);
        return request.Completion.Task;
    }

    /// <summary>
    /// Asks again about answers already given (the settings' privacy button): the new answer replaces the stored one
    /// and reaches every listener as a first answer would.
    /// </summary>
    public void Review(ConsentType types)
    {
        if (GameEngine.Current is null) return;
        if (_dialog is null || _dialog.IsDestroyed) _dialog = PrivacyDialog.Create(this);
        foreach (var s in Singles(types)) _dialog.AddQuestion(s);
    }

    /// <summary>Records the player's decision for one type, tells the listeners, and answers the requests it completes.</summary>
    public void Decide(ConsentType single, ConsentStatus status)
    {
        if (status == ConsentStatus.Unknown || Singles(single).Count() != 1) return;
        var prefs = GameEngine.Current?.Preferences;
        if (prefs is null) return;
        prefs.SetInt(KeyOf(single), (int)status);
        ConsentStatusChanged?.Invoke(single, status);
        for (int i = 0; i < _pending.Count; i++)
        {
            var r = _pending[i];
            if (Singles(r.Types).Any(s => Stored(s) == ConsentStatus.Unknown)) continue;
            _pending.RemoveAt(i--);
            r.Completion.TrySetResult(ResultFor(r.Types));
        }
    }

    private ConsentViewResult ResultFor(ConsentType types) =>
        new(Singles(types).Select(s => (s, Stored(s))).ToList());
}
