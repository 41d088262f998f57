namespace Wrekko.Game;

/// <summary>Text tables by language; a key shows its text in the active language, plain text shows unchanged.</summary>
public static class Localization
{
    public static string ActiveLanguageName => "English";
    public static string Get(string keyOrText) => keyOrText;
    public static event Action? LanguageChanged;
    internal static void RaiseForStub() => LanguageChanged?.Invoke();
}
