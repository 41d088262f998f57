using Wrekko.Engine.Core;

namespace Wrekko.Engine.UI;

/// <summary>A pressable rectangle: pointer down, pointer up and click (up over the button after a down on it).</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public event Action? OnClick;
    public event Action? OnPointerDown;
    public event Action? OnPointerUp;

    internal void RaiseDown() => OnPointerDown?.Invoke();
    internal void RaiseUp() => OnPointerUp?.Invoke();
    internal void RaiseClick() => OnClick?.Invoke();

    /// <summary>Presses the button as a tap would (for scripts and bots).</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        RaiseDown(); RaiseUp(); RaiseClick();
    }
}
