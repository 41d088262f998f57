/*
 * Keeps one of two camera objects active and swaps them on request. Awake puts the main camera on
 * and clears the block, and Start attaches the same handler to the session so a restart repeats
 * it. OnDestroy detaches it again.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>Switches between the main camera and the action camera on the car; back to the main one on every restart.</summary>
public sealed class CameraToggleChange : Component
{
    public static CameraToggleChange? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CameraToggleChange?> InstanceLocal = new();
    public GameObject? MainCamera, GoProCamera;
    public bool changeIsBlocked;
    private SessionLink _session;

    protected override void Awake()
    {
        instance = this;
        HandleRestart();
    }

    protected override void Start()
    {
        _session.Attach(HandleRestart, null);
    }

    protected override void OnDestroy()
    {
        _session.Detach();
        if (instance == this) instance = null;
    }

    private void HandleRestart()
    {
        GoProCamera?.SetActive(false);
        MainCamera?.SetActive(true);
        changeIsBlocked = false;
    }

    public void ChangeCamera()
    {
        if (changeIsBlocked) return;
        // Read once before either switch, because the first SetActive changes what it reports.
        // Main on gives true, so main goes off and GoProCamera on; the next call reverses both.
        bool mainOn = MainCamera is { ActiveInHierarchy: true };
        MainCamera?.SetActive(!mainOn);
        GoProCamera?.SetActive(mainOn);
    }

    public void TurnOffGoProCamera() => GoProCamera?.SetActive(false);

    /// <summary>
    /// Unlike HandleRestart, this leaves changeIsBlocked as it was.
    /// </summary>
    public void SetDefaultCameras()
    {
        GoProCamera?.SetActive(false);
        MainCamera?.SetActive(true);
    }
}
