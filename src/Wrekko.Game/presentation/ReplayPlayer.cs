using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Input;
using Wrekko.Engine.Time;
using Wrekko.Engine.UI;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>
/// The instant replay on the summary: plays the recorded flight on the dummy itself in slow motion while the
/// world stands still (time scale 0, so nothing is hit or paid twice), with the chase camera orbiting where
/// the player drags. The back key, the end of the recording or the close button ends it and puts the dummy
/// back where it came to rest.
/// </summary>
public sealed class ReplayPlayer : Component
{
    public FlightRecorder? recorder;
    public CameraRig? rig;
    /// <summary>Hidden while the replay runs (the summary).</summary>
    public GameObject? hideWhilePlaying;
    /// <summary>Shown while the replay runs (its caption, hint and close button).</summary>
    public GameObject? overlay;
    /// <summary>Shown only while there is a finished recording to play.</summary>
    public GameObject? button;
    /// <summary>Recorded frames advanced per shown frame: below 1 is slow motion.</summary>
    public float speed = 0.4f;
    /// <summary>Degrees of orbit per canvas unit dragged.</summary>
    public float dragDegrees = 0.25f;

    private float _head, _savedScale = 1f;
    private Vector3[] _restPos = Array.Empty<Vector3>();
    private Quaternion[] _restRot = Array.Empty<Quaternion>();
    private Vector2 _lastPointer;
    private bool _dragging;

    public bool Playing { get; private set; }
    /// <summary>The recorded frame shown now (fractional between two frames).</summary>
    public float Head => _head;
    public bool CanPlay => recorder is { Count: > 1, Recording: false } && !Playing;

    protected override void Awake()
    {
        if (overlay is not null) overlay.SetActive(false);
    }

    public void Play()
    {
        if (!CanPlay) return;
        var bones = recorder!.bones;
        if (_restPos.Length != bones.Length) { _restPos = new Vector3[bones.Length]; _restRot = new Quaternion[bones.Length]; }
        for (int b = 0; b < bones.Length; b++) { _restPos[b] = bones[b].Position; _restRot[b] = bones[b].Rotation; }
        _savedScale = Time.TimeScale;
        Time.TimeScale = 0f;
        _head = 0f;
        _dragging = false;
        Playing = true;
        hideWhilePlaying?.SetActive(false);
        overlay?.SetActive(true);
        if (rig is not null) { rig.replaying = true; rig.orbitYaw = 0f; }
        Show(0f);
    }

    public void Stop()
    {
        if (!Playing) return;
        Playing = false;
        var bones = recorder!.bones;
        for (int b = 0; b < bones.Length; b++) { bones[b].Position = _restPos[b]; bones[b].Rotation = _restRot[b]; }
        Time.TimeScale = _savedScale;
        hideWhilePlaying?.SetActive(true);
        overlay?.SetActive(false);
        if (rig is not null) rig.replaying = false;
    }

    protected override void OnDestroy()
    {
        if (Playing) Stop();
    }

    protected override void LateUpdate()
    {
        bool offer = CanPlay && GameManager.Instance?.gameState == gameState.dollStopped;
        if (button is not null && button.ActiveSelf != offer) button.SetActive(offer);
    }

    protected override void Update()
    {
        if (!Playing) return;
        var input = GameInput.State;
        if (input.GetKeyDown(GameKey.Back) || GameManager.Instance?.gameState is not gameState.dollStopped) { Stop(); return; }
        Orbit(input);
        _head += speed;
        if (_head >= recorder!.Count - 1) { Stop(); return; }
        Show(_head);
    }

    private void Orbit(InputState input)
    {
        if (rig is null) return;
        float toCanvas = UILayout.CanvasSizeFor(input.ScreenSize).X / MathF.Max(1f, input.ScreenSize.X);
        if (input.PointerHeld)
        {
            if (_dragging) rig.orbitYaw += (input.PointerPosition.X - _lastPointer.X) * toCanvas * dragDegrees;
            _lastPointer = input.PointerPosition;
            _dragging = true;
        }
        else _dragging = false;
    }

    /// <summary>Puts every bone at the recorded pose, blended between the two frames around <paramref name="head"/>.</summary>
    private void Show(float head)
    {
        var r = recorder!;
        int a = (int)MathF.Floor(head);
        float t = head - a;
        var bones = r.bones;
        for (int b = 0; b < bones.Length; b++)
        {
            r.GetPose(a, b, out var p0, out var q0);
            if (t > 0f)
            {
                r.GetPose(a + 1, b, out var p1, out var q1);
                p0 = Vector3.Lerp(p0, p1, t);
                q0 = Quaternion.Slerp(q0, q1, t);
            }
            bones[b].Position = p0;
            bones[b].Rotation = q0;
        }
    }
}
