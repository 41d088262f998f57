using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;

namespace Wrekko.Engine.UI;

/// <summary>
/// Routes the pointer to the UI once per frame, right after input: the topmost raycast target under a press
/// takes it; buttons get down, up and click, sliders and sticks follow the drag until release.
/// </summary>
public sealed class UIEventSystem
{
    private readonly GameEngine _engine;
    private readonly List<RectTransform> _visible = new(128);
    private RectTransform? _pressed;
    private Button? _button;
    private Slider? _slider;
    private Joystick? _joystick;
    private bool _swallowed;
    private bool _hovering;

    private UIEventSystem(GameEngine engine) => _engine = engine;

    /// <summary>The event system of the running engine, if one is installed.</summary>
    public static UIEventSystem? Current => GameEngine.Current?.Ui.EventSystem;

    /// <summary>True when the pointer is over a raycast target, or a press that began on the UI is still held.</summary>
    public static bool PointerOverUI => Current?.IsPointerOverUI ?? false;
    /// <summary>The object whose raycast target took the current press.</summary>
    public static GameObject? PressedObject => Current?.Pressed?.GameObject;

    public bool IsPointerOverUI { get; private set; }
    public RectTransform? Pressed => _pressed;
    public Button? PressedButton => _button;
    /// <summary>Topmost raycast target under the pointer this frame.</summary>
    public RectTransform? Hovered { get; private set; }
    /// <summary>The pointer in canvas units this frame.</summary>
    public Vector2 PointerCanvasPosition { get; private set; }

    /// <summary>Hooks the event system into <paramref name="engine"/>'s frame (once; a second call returns the same one).</summary>
    public static UIEventSystem Install(GameEngine engine)
    {
        if (engine.Ui.EventSystem is { } c) return c;
        var es = new UIEventSystem(engine);
        engine.AfterInput += es.Process;
        engine.Ui.EventSystem = es;
        return es;
    }

    public void Uninstall()
    {
        _engine.AfterInput -= Process;
        Cancel();
        if (_engine.Ui.EventSystem == this) _engine.Ui.EventSystem = null;
    }

    /// <summary>The topmost visible raycast target at a canvas point, or null.</summary>
    public RectTransform? Raycast(Vector2 canvasPoint)
    {
        UILayout.CollectVisible(_visible);
        return RaycastVisible(canvasPoint);
    }

    private RectTransform? RaycastVisible(Vector2 p)
    {
        for (int i = _visible.Count - 1; i >= 0; i--)
        {
            var rt = _visible[i];
            if (IsRaycastTarget(rt.GameObject) && UILayout.GetRect(rt).Contains(p)) return rt;
        }
        return null;
    }

    private static bool IsRaycastTarget(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Image img ? img.RaycastTarget : c is Slider or Joystick) return true;
        }
        return false;
    }

    private void Process(GameEngine engine)
    {
        var input = engine.Input;
        var p = UILayout.ScreenToCanvas(input.PointerPosition, input.ScreenSize);
        bool pressed = input.PointerPressed, released = input.PointerReleased;
        // the hit test walks every visible element: only a pointer that moved, a press or a release needs a new one
        if (!_hovering || p != PointerCanvasPosition || pressed || released)
        {
            UILayout.CollectVisible(_visible);
            Hovered = RaycastVisible(p);
            _hovering = true;
        }
        PointerCanvasPosition = p;
        var hit = Hovered;

        if (_pressed is not null && !_pressed.GameObject.ActiveInHierarchy) Cancel();

        // a press and a release in one frame: the held flag tells which came first
        if (pressed && released && input.PointerHeld) { Release(hit); Press(hit, p); }
        else
        {
            if (pressed) Press(hit, p);
            if (input.PointerHeld) Drag(p);
            if (released) Release(hit);
        }
        IsPointerOverUI = hit is not null || _pressed is not null;
    }

    private void Press(RectTransform? hit, Vector2 p)
    {
        Cancel();
        if (hit is null) return;
        _pressed = hit;
        // the nearest handler on the target or its ancestors takes the press
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            var button = go.GetComponent<Button>();
            var slider = go.GetComponent<Slider>();
            var stick = go.GetComponent<Joystick>();
            if (button is { IsActiveAndEnabled: false }) button = null;
            if (slider is { IsActiveAndEnabled: false }) slider = null;
            if (stick is { IsActiveAndEnabled: false }) stick = null;
            if (button is null && slider is null && stick is null) continue;

            if (button is not null && !button.Interactable) { _swallowed = true; return; }
            if (button is not null)
            {
                _button = button;
                Call(button, static b => b.RaiseDown());
            }
            if (slider is not null && slider.Interactable)
            {
                _slider = slider;
                DragSlider(p);
            }
            if (stick is not null)
            {
                _joystick = stick;
                stick.BeginDrag(p);
            }
            return;
        }
    }

    private void Drag(Vector2 p)
    {
        if (_swallowed) return;
        if (_slider is not null) DragSlider(p);
        _joystick?.Drag(p);
    }

    private void DragSlider(Vector2 p)
    {
        var s = _slider!;
        var rt = s.GetComponent<RectTransform>();
        if (rt is null) return;
        var r = UILayout.GetRect(rt);
        float t = r.Width > 0f ? MathUtil.Clamp01((p.X - r.X) / r.Width) : 0f;
        s.Value = MathUtil.LerpUnclamped(s.MinValue, s.MaxValue, t);
    }

    private void Release(RectTransform? hit)
    {
        var button = _button;
        var stick = _joystick;
        bool swallowed = _swallowed;
        Clear();
        stick?.Release();
        if (swallowed || button is null) return;
        Call(button, static b => b.RaiseUp());
        if (hit is null || !button.Interactable || !button.IsActiveAndEnabled) return;
        if (NearestButton(hit) == button) Call(button, static b => b.RaiseClick());
    }

    private static Button? NearestButton(RectTransform hit)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<Button>();
            if (b is { IsActiveAndEnabled: true }) return b;
        }
        return null;
    }

    /// <summary>Drops the current press without a click (its target went away or a stick was released by code).</summary>
    private void Cancel()
    {
        var stick = _joystick;
        Clear();
        stick?.Release();
    }

    internal void ForgetPress(Joystick stick)
    {
        if (_joystick == stick) Clear();
    }

    private void Clear()
    {
        _pressed = null; _button = null; _slider = null; _joystick = null; _swallowed = false;
    }

    private void Call(Button b, Action<Button> raise)
    {
        try { raise(b); }
        catch (Exception e) { _engine.ReportException(b, e); }
    }
}
