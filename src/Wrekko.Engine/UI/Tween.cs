using System.Collections;
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;

namespace Wrekko.Engine.UI;
using Time = Wrekko.Engine.Time.Time;

/// <summary>
/// Moves one value from where it is to a target over a duration, as a timed sequence of its owner component, so
/// it stops when the owner's object is deactivated or destroyed. Built once at start; nothing is allocated per frame.
/// </summary>
public sealed class Tween
{
    private Coroutine? _routine;
    private Action<float>? _apply;   // eased progress 0..1 → value
    private Action? _capture;        // reads the starting value when the tween begins moving
    private bool _done;
    private bool _captured;

    private Tween(Component owner, float duration)
    {
        Owner = owner;
        Duration = duration;
    }

    public Component Owner { get; }
    public float Duration { get; }
    public Ease Ease { get; set; } = Ease.OutCubic;
    /// <summary>Runs on the unscaled clock (for menus while the game is paused).</summary>
    public bool Unscaled { get; set; }
    /// <summary>Seconds to wait before moving.</summary>
    public float Delay { get; set; }
    public bool IsPlaying => _routine is { IsRunning: true };
    public bool IsComplete => _done;
    public event Action? Completed;

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetUnscaled(bool unscaled = true) { Unscaled = unscaled; return this; }
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    public Tween OnComplete(Action action) { Completed += action; return this; }

    /// <summary>Stops the tween where it is, or at its end when <paramref name="complete"/> is true.</summary>
    public void Stop(bool complete = false)
    {
        if (!IsPlaying) return;
        Owner.StopCoroutine(_routine);
        if (complete) Finish();
    }

    /// <summary>Moves a rectangle's anchored position.</summary>
    public static Tween Move(RectTransform rt, Vector2 to, float duration)
    {
        var t = new Tween(rt, duration);
        Vector2 from = default;
        t._capture = () => from = rt.AnchoredPosition;
        t._apply = k => rt.AnchoredPosition = Vector2.Lerp(from, to, k);
        return t.Begin();
    }

    /// <summary>Scales an object's transform (a UI element scales about its pivot).</summary>
    public static Tween Scale(Component target, Vector3 to, float duration)
    {
        var t = new Tween(target, duration);
        var tr = target.Transform;
        Vector3 from = default;
        t._capture = () => from = tr.LocalScale;
        t._apply = k => tr.LocalScale = Vector3.Lerp(from, to, k);
        return t.Begin();
    }

    /// <summary>Fades an image's colour alpha.</summary>
    public static Tween Fade(Image image, float alpha, float duration)
    {
        var t = new Tween(image, duration);
        float from = 0f;
        t._capture = () => from = image.Color.A;
        t._apply = k => image.Color = image.Color.WithAlpha(MathUtil.LerpUnclamped(from, alpha, k));
        return t.Begin();
    }

    /// <summary>Fades a text's colour alpha.</summary>
    public static Tween Fade(Text text, float alpha, float duration)
    {
        var t = new Tween(text, duration);
        float from = 0f;
        t._capture = () => from = text.Color.A;
        t._apply = k => text.Color = text.Color.WithAlpha(MathUtil.LerpUnclamped(from, alpha, k));
        return t.Begin();
    }

    /// <summary>Drives any float through a getter and a setter, owned by <paramref name="owner"/>.</summary>
    public static Tween Float(Component owner, Func<float> getter, Action<float> setter, float to, float duration)
    {
        var t = new Tween(owner, duration);
        float from = 0f;
        t._capture = () => from = getter();
        t._apply = k => setter(MathUtil.LerpUnclamped(from, to, k));
        return t.Begin();
    }

    private Tween Begin()
    {
        _routine = Owner.StartCoroutine(Run());
        return this;
    }

    private IEnumerator Run()
    {
        // the first wait lets the caller still set the ease, clock and delay; the frame it waited counts
        yield return null;
        float elapsed = Step() - Delay;
        while (true)
        {
            if (elapsed >= 0f)
            {
                Capture();
                if (elapsed >= Duration) break;
                _apply!(Easing.Apply(Ease, elapsed / Duration));
            }
            yield return null;
            elapsed += Step();
        }
        Finish();
    }

    private float Step() => Unscaled ? Time.UnscaledDeltaTime : Time.DeltaTime;

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        _capture!();
    }

    private void Finish()
    {
        if (_done) return;
        Capture();
        _done = true;
        _apply!(Easing.Apply(Ease, 1f));
        Completed?.Invoke();
    }
}
