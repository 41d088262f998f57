using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Presentation;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>Moves the start-boost arrow with its slider, takes the tap and plays the feedback.</summary>
public sealed class ArrowBoostMoveTapReaction : Component
{
    public Slider? slider;
    public RectTransform? arrow;
    public float maxOffset = 300f;
    public bool isRotating;
    public float boostValue;
    public bool canTap;
    public SliderSwing? arrowAnimator;
    public RectTransform?[] perfectObjects = Array.Empty<RectTransform?>();
    public RectTransform? normalObject;
    public Image? normalObjectImage;
    public float animSpeedDeltaTime = 15f;

    public static readonly Color GoodTint = new(0.705f, 1f, 0f, 1f);
    public static readonly Color FairTint = new(1f, 235f / 255f, 4f / 255f, 1f);
    public static readonly Color BadTint = new(1f, 0f, 0f, 1f);

    private SessionLink _session;
    private readonly List<RectTransform> _growing = new(4);

    protected override void Awake()
    {
        ScaleFeedback(0f);
        if (slider is not null) slider.OnValueChanged += HandleValueChanged;
        canTap = true;
    }

    protected override void OnEnable() => canTap = true;

    protected override void Start()
    {
        _session.Attach(null, HandleStateChanged);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
        if (slider is not null) slider.OnValueChanged -= HandleValueChanged;
    }

    private void HandleStateChanged(gameState state)
    {
        if (state != gameState.inMenu) return;
        if (arrowAnimator is not null) arrowAnimator.Enabled = true;
        canTap = true;
    }

    private void HandleValueChanged(float v)
    {
        RearWheelDrive.instance?.SetEnginePitch(v);
        if (arrow is null) return;
        if (isRotating) arrow.Transform.LocalRotation = MathUtil.Euler(0, 0, -maxOffset * v);
        // the bar lies flat on the screen, so its arrow slides along x (the scene would turn a vertical slide)
        else arrow.AnchoredPosition = new Vector2(maxOffset * v, 0);
    }

    protected override void Update()
    {
        // Space or Enter is the tap on the arrow too, while no popup covers the menu
        if (!canTap || !GameInput.State.GetKeyDown(GameKey.Tap)) return;
        var ui = UIAnimationsManager.instance;
        if (ui is not null && ui.tmpAnimator is not null && ui.tmpAnimator != ui.menuAnim && UIAnimationsManager.IsOpen(ui.tmpAnimator)) return;
        if (GameManager.Instance is not { gameState: gameState.inMenu }) return;
        TapOnArrowBoost();
    }

    /// <summary>Whether a swinging arrow is waiting for the tap (the plain tap area then leaves the key to it).</summary>
    public static bool AnyWaiting => ArrowBoostOnTap.instance is { } h &&
        ((h.bar is { canTap: true } b && b.GameObject.ActiveInHierarchy) || (h.tachometer is { canTap: true } t && t.GameObject.ActiveInHierarchy));

    /// <summary>Bound to the tap area over the arrow.</summary>
    public void TapOnArrowBoost()
    {
        if (!canTap) return;
        canTap = false;
        if (arrowAnimator is not null) arrowAnimator.Enabled = false;
        float v = slider?.Value ?? 0f;
        boostValue = v;
        RearWheelDrive.instance?.UseBoost(v);

        _growing.Clear();
        if (v >= -0.04f && v <= 0.04f)
        {
            foreach (var p in perfectObjects) if (p is not null) _growing.Add(p);
            SoundManager.instance?.PlayAudioOneShot(SoundManager.instance.fanfares);
        }
        else
        {
            if (normalObjectImage is not null)
                normalObjectImage.Color = v >= -0.24f && v <= 0.24f ? GoodTint : v >= -0.85f && v <= 0.85f ? FairTint : BadTint;
            if (normalObject is not null) _growing.Add(normalObject);
        }
        if (_growing.Count > 0) StartCoroutine(Grow());
        ArrowBoostOnTap.instance?.TurnOffWithDelay(GameObject, 0.5f, this);

        GameManager.Instance?.OnButtonBackgroundClick();
    }

    private System.Collections.IEnumerator Grow()
    {
        float t = 0f;
        while (t < 1f)
        {
            t = MathF.Min(t + animSpeedDeltaTime * Time.DeltaTime, 1f);
            foreach (var g in _growing) g.LocalScale = new Vector3(t, t, t);
            yield return null;
        }
    }

    /// <summary>Scales every feedback image (the normal one and the perfect ones).</summary>
    public void ScaleFeedback(float s)
    {
        var v = new Vector3(s, s, s);
        if (normalObject is not null) normalObject.LocalScale = v;
        foreach (var p in perfectObjects) if (p is not null) p.LocalScale = v;
    }
}
