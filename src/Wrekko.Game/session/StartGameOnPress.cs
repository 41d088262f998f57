using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Vehicle;

namespace Wrekko.Game.Session;

/// <summary>The menu's full-screen tap area: a press starts the run. Space or Enter is the same tap.</summary>
public sealed class StartGameOnPress : Component
{
    public event Action? onDown;
    public event Action? onUp;
    private Button? _button;

    protected override void Awake()
    {
        _button = GetComponent<Button>();
        if (_button is null) return;
        _button.OnPointerDown += PointerDown;
        _button.OnPointerUp += PointerUp;
    }

    protected override void Update()
    {
        var input = GameInput.State;
        if (!input.GetKeyDown(GameKey.Tap) || !Transform.LocalScale.Equals(System.Numerics.Vector3.One) || ArrowBoostMoveTapReaction.AnyWaiting) return;
        // the keyboard tap only counts while no popup covers the menu
        var ui = UIAnimationsManager.instance;
        if (ui is not null && ui.tmpAnimator is not null && ui.tmpAnimator != ui.menuAnim && UIAnimationsManager.IsOpen(ui.tmpAnimator)) return;
        PointerDown();
        PointerUp();
    }

    private void PointerDown()
    {
        onDown?.Invoke();
        GameManager.Instance?.OnButtonBackgroundClick();
    }

    private void PointerUp() => onUp?.Invoke();
}
