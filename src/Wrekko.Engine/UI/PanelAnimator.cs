using System.Numerics;
using Wrekko.Engine.Core;

namespace Wrekko.Engine.UI;
using Time = Wrekko.Engine.Time.Time;

/// <summary>
/// Shows and hides a panel when its bool "menuOn" changes: it slides, pops or fades in over
/// <see cref="Duration"/> unscaled seconds with an ease-out, and a hidden panel sits at scale 0 so it neither
/// draws nor catches the pointer. States: "Hidden", "Opening", "Shown", "Closing".
/// </summary>
public class PanelAnimator : Animator
{
    public const string MenuOn = "menuOn";
    public const string HiddenState = "Hidden", OpeningState = "Opening", ShownState = "Shown", ClosingState = "Closing";

    private float _progress;      // 0 hidden … 1 shown, linear in time
    private bool _target;         // where the panel is heading
    private bool _startShown;
    private bool _touched;        // menuOn has been set, so StartShown no longer applies
    private Vector2 _restPosition;
    private Vector2 _slideOffset;

    public PanelAnimator() => CurrentState = HiddenState;

    public PanelStyle Style { get; set; } = PanelStyle.SlideFromBottom;
    /// <summary>Seconds of unscaled time an opening or closing takes.</summary>
    public float Duration { get; set; } = 0.3f;
    /// <summary>How far a slide travels in canvas units; 0 means the size of the rectangle the panel sits in.</summary>
    public float SlideDistance { get; set; }
    /// <summary>The panel's scale while shown.</summary>
    public Vector3 ShownScale { get; set; } = Vector3.One;
    /// <summary>The renderer multiplies this into every colour of the panel and its children.</summary>
    public float Opacity { get; private set; }

    public bool IsShown => CurrentState == ShownState;
    public bool IsHidden => CurrentState == HiddenState;
    /// <summary>0 hidden … 1 shown, after easing.</summary>
    public float Visibility { get; private set; }

    public event Action<string>? StateEntered;

    /// <summary>Whether the panel begins shown (before "menuOn" is ever set).</summary>
    public bool StartShown
    {
        get => _startShown;
        set
        {
            _startShown = value;
            if (!_touched && GameObject is not null) Snap(value);
        }
    }

    protected internal override void Awake()
    {
        if (!_touched) Snap(_startShown);
    }

    public override void SetBool(string name, bool value)
    {
        base.SetBool(name, value);
        if (name == MenuOn) Open(value);
    }

    /// <summary>Starts opening (true) or closing (false); a change mid-way turns back from where the panel is.</summary>
    public void Open(bool on)
    {
        _touched = true;
        if (GetBool(MenuOn) != on) base.SetBool(MenuOn, on);
        if (on == _target && CurrentState != HiddenState && CurrentState != ShownState) return;
        if (on && CurrentState == ShownState) { _target = true; return; }
        if (!on && CurrentState == HiddenState)
        {
            // may come before the panel ever snapped hidden (set by a builder before waking)
            _target = false;
            _progress = 0f;
            Apply();
            return;
        }

        var rt = GetComponent<RectTransform>();
        if (CurrentState is HiddenState or ShownState)
        {
            // at rest the anchored position is the panel's own; remember it for the way back
            if (rt is not null) _restPosition = rt.AnchoredPosition;
            _slideOffset = SlideOffset(rt);
        }
        else
        {
            // turning back: keep the eased position continuous across the change of curve
            float v = Visibility;
            _progress = on ? 1f - MathF.Cbrt(1f - v) : MathF.Cbrt(v);
        }
        _target = on;
        Enter(on ? OpeningState : ClosingState);
        Apply();
    }

    /// <summary>Jumps straight to shown or hidden, without animating.</summary>
    public void Snap(bool shown)
    {
        var rt = GetComponent<RectTransform>();
        if (CurrentState is OpeningState or ClosingState && rt is not null) rt.AnchoredPosition = _restPosition;
        else if (rt is not null) _restPosition = rt.AnchoredPosition;
        _target = shown;
        _progress = shown ? 1f : 0f;
        _slideOffset = Vector2.Zero;
        Apply();
        Enter(shown ? ShownState : HiddenState);
    }

    protected internal override void Update()
    {
        if (CurrentState is not (OpeningState or ClosingState)) return;
        float step = Duration > 0f ? Time.UnscaledDeltaTime / Duration : 1f;
        _progress = MathUtil.Clamp01(_progress + (_target ? step : -step));
        Apply();
        if (_target && _progress >= 1f) Enter(ShownState);
        else if (!_target && _progress <= 0f) Enter(HiddenState);
    }

    private Vector2 SlideOffset(RectTransform? rt)
    {
        if (rt is null) return Vector2.Zero;
        var size = UILayout.GetParentSize(rt);
        float dx = SlideDistance > 0f ? SlideDistance : size.X;
        float dy = SlideDistance > 0f ? SlideDistance : size.Y;
        return Style switch
        {
            PanelStyle.SlideFromBottom => new Vector2(0, -dy),
            PanelStyle.SlideFromTop => new Vector2(0, dy),
            PanelStyle.SlideFromLeft => new Vector2(-dx, 0),
            PanelStyle.SlideFromRight => new Vector2(dx, 0),
            _ => Vector2.Zero,
        };
    }

    private void Apply()
    {
        // opening eases out along 1−(1−p)³; closing runs the mirror p³, which also starts fast and lands softly
        float p = _progress;
        float v = _target ? 1f - (1f - p) * (1f - p) * (1f - p) : p * p * p;
        Visibility = v;
        var rt = GetComponent<RectTransform>();
        if (!_target && p <= 0f)
        {
            Transform.LocalScale = Vector3.Zero;
            Opacity = 0f;
            if (rt is not null && CurrentState == ClosingState) rt.AnchoredPosition = _restPosition;
            return;
        }
        switch (Style)
        {
            case PanelStyle.Pop:
                Transform.LocalScale = ShownScale * v;
                Opacity = 1f;
                break;
            case PanelStyle.Fade:
                Transform.LocalScale = ShownScale;
                Opacity = v;
                break;
            default:
                Transform.LocalScale = ShownScale;
                Opacity = 1f;
                if (rt is not null) rt.AnchoredPosition = _restPosition + _slideOffset * (1f - v);
                break;
        }
    }

    private void Enter(string state)
    {
        if (CurrentState == state) return;
        CurrentState = state;
        StateEntered?.Invoke(state);
    }
}
