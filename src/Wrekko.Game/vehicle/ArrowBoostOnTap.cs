/*
 * Picks the start-boost prompt from a remote text and puts it away after the tap. Awake and Start
 * show the plain button with both arrows off; Start then follows the session and applies the
 * remote choice, which each change to the menu state applies again. A tapped arrow calls
 * TurnOffWithDelay through the static instance, and after the delay its object is hidden and its
 * tap armed for the next showing.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.UI;
using Wrekko.Game.Services;
using Wrekko.Game.Session;

namespace Wrekko.Game.Vehicle;

/// <summary>Chooses and places the start-boost form by remote "USE_ARROW": the bar, a high or low meter, or the plain button.</summary>
public sealed class ArrowBoostOnTap : Component
{
    public GameObject? boostBar, boostTachometer, PlayButton;
    public Text? taptoPlayLabel;
    public RectTransform? boostTachometerTransform, tapToPlayRect;
    public Vector2 highPos, LowPos;
    public static ArrowBoostOnTap? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<ArrowBoostOnTap?> InstanceLocal = new();
    public ArrowBoostMoveTapReaction? bar, tachometer;
    public Vector2 tapToPlayPosLow, tapToPlayPosHigh;

    private SessionLink _session;

    protected override void Awake()
    {
        instance = this;
        boostBar?.SetActive(false);
        boostTachometer?.SetActive(false);
        if (tapToPlayRect is not null) tapToPlayRect.AnchoredPosition = tapToPlayPosLow;
        PlayButton?.SetActive(true);
    }

    protected override void Start()
    {
        boostBar?.SetActive(false);
        boostTachometer?.SetActive(false);
        PlayButton?.SetActive(true);
        _session.Attach(HandleRestart, HandleStateChanged);
        ShowProperBoost(RemoteValues.Text("USE_ARROW"));
    }

    protected override void OnDestroy()
    {
        _session.Detach();
        // Clears the shared reference only while it still points here, so a newer instance that
        // has replaced it in Awake is kept.
        if (instance == this) instance = null;
    }

    private void HandleRestart()
    {
        if (bar is not null) bar.canTap = true;
        if (tachometer is not null) tachometer.canTap = true;
    }

    private void HandleStateChanged(gameState s)
    {
        // Reading the value again picks up a changed choice and brings back the arrow that the
        // last tap hid.
        if (s == gameState.inMenu) ShowProperBoost(RemoteValues.Text("USE_ARROW"));
    }

    public void ShowProperBoost(string s)
    {
        // The low position is restored first because only BAR raises the prompt; without this, a
        // switch from BAR would leave it high.
        if (tapToPlayRect is not null) tapToPlayRect.AnchoredPosition = tapToPlayPosLow;
        var car = RearWheelDrive.instance;
        switch (s)
        {
            case "BAR":
                // the arrow is the prompt now; the plain button would be a second one
                PlayButton?.SetActive(false);
                if (tapToPlayRect is not null) tapToPlayRect.AnchoredPosition = tapToPlayPosHigh;
                boostBar?.SetActive(true);
                // While an arrow is shown, its slider handler feeds SetEnginePitch on the car; the
                // default case gives the flag back.
                if (car is not null) car.useDefaultEnginePitchMechanism = false;
                break;
            case "METER_UP":
                PlayButton?.SetActive(false);
                // Both meter choices share one object, so only its position tells METER_UP from
                // METER_DOWN.
                if (boostTachometerTransform is not null) boostTachometerTransform.AnchoredPosition = highPos;
                boostTachometer?.SetActive(true);
                if (car is not null) car.useDefaultEnginePitchMechanism = false;
                break;
            case "METER_DOWN":
                PlayButton?.SetActive(false);
                if (boostTachometerTransform is not null) boostTachometerTransform.AnchoredPosition = LowPos;
                boostTachometer?.SetActive(true);
                if (car is not null) car.useDefaultEnginePitchMechanism = false;
                break;
            default:
                // a value that changed away from an arrow leaves no arrow behind
                boostBar?.SetActive(false);
                boostTachometer?.SetActive(false);
                if (taptoPlayLabel is not null) taptoPlayLabel.Color = Color.White;
                PlayButton?.SetActive(true);
                if (car is not null) car.useDefaultEnginePitchMechanism = true;
                break;
        }
    }

    public void TurnOffWithDelay(GameObject obj, float seconds, ArrowBoostMoveTapReaction arrow)
    {
        // The tapped arrow passes 0.5, so it stays visible for its feedback to grow. The coroutine
        // runs on this component, not on the arrow being switched off.
        if (seconds <= 0f) Hide(obj, arrow);
        else StartCoroutine(waitAndHide(obj, seconds, arrow));
    }

    private static System.Collections.IEnumerator waitAndHide(GameObject obj, float seconds, ArrowBoostMoveTapReaction arrow)
    {
        yield return WaitForSecondsRealtime.Of(seconds);
        Hide(obj, arrow);
    }

    private static void Hide(GameObject obj, ArrowBoostMoveTapReaction arrow)
    {
        obj.SetActive(false);
        arrow.ScaleFeedback(0f);
        // Arming a hidden arrow does not hold up the plain tap, since AnyWaiting also requires the
        // arrow's object to be active.
        arrow.canTap = true;
    }

    public void SetLabelColor(Color c)
    {
        if (taptoPlayLabel is not null) taptoPlayLabel.Color = c;
    }
}
