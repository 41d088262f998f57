namespace Wrekko.Game.Services;

/// <summary>Tells the labels handed it that the active language changed, so each shows its key's new text.</summary>
public sealed class LanguageChannel
{
    public event Action? Changed;

    internal void Raise() => Changed?.Invoke();
}
