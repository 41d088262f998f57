using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Services;

/// <summary>Shows a key's text in the active language on the object's text label, and follows language changes.</summary>
public sealed class LocalisedLabel : Component
{
    private string _key = "";
    private Text? _text;
    private bool _subscribed;

    /// <summary>A localisation key, or plain text that shows unchanged.</summary>
    public string Key
    {
        get => _key;
        set { _key = value ?? ""; Refresh(); }
    }

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        Localization.LanguageChanged += Refresh;
        _subscribed = true;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (_subscribed) Localization.LanguageChanged -= Refresh;
        _subscribed = false;
    }

    public void Refresh()
    {
        _text ??= GameObject?.GetComponent<Text>();
        if (_text is not null && _key.Length > 0) _text.Value = Localization.Get(_key);
    }
}
