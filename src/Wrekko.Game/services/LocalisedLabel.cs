using Wrekko.Engine.Core;
using Wrekko.Engine.UI;

namespace Wrekko.Game.Services;

/// <summary>Shows a key's text in the active language on the object's text label, and follows language changes.</summary>
public sealed class LocalisedLabel : Component
{
    private string _key = "";
    private Text? _text;
    private LanguageChannel? _language;

    /// <summary>A localisation key, or plain text that shows unchanged.</summary>
    public string Key
    {
        get => _key;
        set { _key = value ?? ""; Refresh(); }
    }

    /// <summary>A value the key's text is a format for ("Level {0}"), or null for a plain text.</summary>
    public object? Argument
    {
        get => _argument;
        set { _argument = value; Refresh(); }
    }
    private object? _argument;

    /// <summary>The channel whose language changes this label follows; the builder hands it over.</summary>
    public LanguageChannel? Language
    {
        get => _language;
        set
        {
            if (_language is not null) _language.Changed -= Refresh;
            _language = IsDestroyed ? null : value;
            if (_language is not null) _language.Changed += Refresh;
        }
    }

    protected override void Awake()
    {
        _text = GetComponent<Text>();
        Refresh();
    }

    protected override void OnDestroy() => Language = null;

    public void Refresh()
    {
        _text ??= GameObject?.GetComponent<Text>();
        if (_text is not null && _key.Length > 0) _text.Value = _argument is null ? Localization.Get(_key) : Localization.Format(_key, _argument);
    }
}
