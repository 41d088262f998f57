/*
 * Switches between the cannon scene's views and gives control back to the cannon after each one.
 * Following a dummy detaches the main camera from its mount, LateUpdate then places it each frame,
 * and a timed coroutine mounts it again and shows the fire button. The shark view runs on its own
 * timer and holds back the scope and the button through isBlockedByShark until it ends. The
 * coroutine fields keep the pending returns, so that a new view can restart its timer or a skip
 * can cancel it.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Sequences;

namespace Wrekko.Game.Cannon;

/// <summary>
/// The cannon scene's cameras: the main one on the cannon, side views, following each fired dummy for a while,
/// and the shark view for a few seconds.
/// </summary>
public sealed class CannonCameraManager : Component
{
    public static CannonCameraManager? instance { get => InstanceLocal.Value; set => InstanceLocal.Value = value; }
    private static readonly EngineLocal<CannonCameraManager?> InstanceLocal = new();

    public const float SharkViewSeconds = 4f;

    public GameObject[] cameraObjects = Array.Empty<GameObject>();
    public float timeToBackToMainCamera = 3f;
    public Transform? cameraCannonParent;
    public GameObject? cameraMainObject;
    public Vector3 distance = new(0f, -2.5f, 7f);
    public bool canFollowRagdoll;
    /// <summary>
    /// Goes false on the last shot, after which neither the follow return nor the shark return
    /// shows the fire button.
    /// </summary>
    public bool canEnableFireButton = true;
    public bool canEvenFollow = true;
    public int everyLayers = -1;
    public Camera? mCam;
    public GameObject? sharkCameraObj;
    public bool isBlockedByShark;
    public float delayToTurnBack;
    public Transform? targetTransformToFollow;

    private Coroutine? _returnToMain, _returnCamera, _shark, _fixedView;
    private ForceOnCannon? _shooter;

    protected override void Awake()
    {
        sharkCameraObj?.SetActive(false);
        isBlockedByShark = false;
        canFollowRagdoll = false;
        canEnableFireButton = true;
        instance = this;
    }

    protected override void Start()
    {
        SetSpecificCameraByIndex(0);
        _shooter = ForceOnCannon.instance;
        if (_shooter is not null) _shooter.LastShotPerformed += HandleLastShot;
    }

    protected override void OnDestroy()
    {
        if (_shooter is not null) _shooter.LastShotPerformed -= HandleLastShot;
        // Cleared only while it still points here, so a manager that has registered since keeps
        // its place.
        if (instance == this) instance = null;
    }

    private void HandleLastShot() => canEnableFireButton = false;

    public void SetSpecificCameraByIndex(int i)
    {
        // All cameras go off before one goes on, so at most one is active; an index outside the
        // array leaves them all off. Any index above 0 also schedules the return to camera 0.
        for (int k = 0; k < cameraObjects.Length; k++) cameraObjects[k].SetActive(false);
        if (i >= 0 && i < cameraObjects.Length) cameraObjects[i].SetActive(true);
        if (i > 0) _returnToMain = StartCoroutine(WaitAndReturnToMainCamera());
    }

    private System.Collections.IEnumerator WaitAndReturnToMainCamera()
    {
        yield return WaitForSeconds.Of(timeToBackToMainCamera);
        _returnToMain = null;
        SetSpecificCameraByIndex(0);
    }

    public void SetRandomCameraInRange(int min, int max)
    {
        SetSpecificCameraByIndex(Rng.Range(min, max));
        if (min > 0) _returnToMain = StartCoroutine(WaitAndReturnToMainCamera());
    }

    public void SetRandomCameraInRange(int min, int max, float delay) => StartCoroutine(RandomCameraLater(min, max, delay));

    private System.Collections.IEnumerator RandomCameraLater(int min, int max, float delay)
    {
        yield return WaitForSeconds.Of(delay);
        SetRandomCameraInRange(min, max);
    }

    public void SetCameraToSpecificTransformAndReturnToNormal(Transform trans, float delay)
    {
        delayToTurnBack = delay;
        if (cameraMainObject is null) return;
        cameraMainObject.Transform.SetPositionAndRotation(trans.Position, trans.Rotation);
        // A second call restarts the wait, so the latest view gets its full delay.
        StopCoroutine(_fixedView);
        _fixedView = StartCoroutine(WaitAndReturnCameraToNormalPosition());
    }

    private System.Collections.IEnumerator WaitAndReturnCameraToNormalPosition()
    {
        // Counts real time, so the view ends on schedule even when game time is slowed or stopped.
        yield return WaitForSecondsRealtime.Of(delayToTurnBack);
        _fixedView = null;
        Remount();
    }

    private void Remount()
    {
        if (cameraMainObject is null || cameraCannonParent is null) return;
        // Parented without keeping the world pose, then zeroed, so the camera sits exactly on the
        // mount wherever the cannon now points.
        cameraMainObject.Transform.SetParent(cameraCannonParent, false);
        cameraMainObject.Transform.LocalPosition = Vector3.Zero;
        cameraMainObject.Transform.LocalRotation = Quaternion.Identity;
    }

    public void SetCameraTargetFollow(Transform target)
    {
        SetCameraToNormalMode();
        if (CannonCameraSetResolution.instance is { } scope) scope.ShowScope(false);
        mCam?.GameObject.SetActive(true);
        cameraMainObject?.SetActive(true);
        CannonEndGameBehaviour.instance?.FireButton?.SetActive(false);
        targetTransformToFollow = target;
        // Detached so that turning the cannon no longer moves the camera during the flight.
        cameraMainObject?.Transform.SetParent(null);
        if (canEvenFollow) canFollowRagdoll = true;
        // Each new target restarts the wait: with 3 seconds, shots at 0 and 2 bring the camera
        // back at 5, not at 3.
        StopCoroutine(_returnCamera);
        _returnCamera = StartCoroutine(WaitAndReturnCamera());
    }

    private System.Collections.IEnumerator WaitAndReturnCamera()
    {
        yield return WaitForSeconds.Of(timeToBackToMainCamera);
        // Cleared first, so Watching is already false when the camera is mounted and the button
        // returns.
        _returnCamera = null;
        SetCameraReturn();
        // If the shark view still shows, the button stays hidden here and CameraSharkActivator
        // shows it instead. With a follow ending at 3 seconds and a shark view running from 1 to
        // 5, it appears at 5.
        if (!isBlockedByShark && canEnableFireButton && CannonEndGameBehaviour.instance is { } end)
        {
            end.FireButton?.SetActive(true);
            if (Cannon_SharkCamActivator.instance is { } shark) shark.isActivated = false;
        }
    }

    /// <summary>True while the main camera follows a dummy or waits to return to the cannon.</summary>
    public bool Watching => _returnCamera is not null;

    public void SetCameraReturn()
    {
        // while the shark view shows, the scope waits for its end, which brings it back
        if (CannonCameraSetResolution.instance is { scopeIndex: > 0 } scope && canEnableFireButton && !isBlockedByShark) scope.ShowScope(true);
        canFollowRagdoll = false;
        Remount();
    }

    protected override void LateUpdate()
    {
        // CameraTriggerStopFollow can clear canFollowRagdoll in mid-flight; the camera then stays
        // where it is, detached, until the return timer mounts it.
        if (!canFollowRagdoll || targetTransformToFollow is null || cameraMainObject is null) return;
        var target = targetTransformToFollow.Position;
        var cam = cameraMainObject.Transform;
        // Subtracting the default offset (0, -2.5, 7) puts the camera 2.5 above the target and 7
        // behind it on world Z: a target at (0, 10, 50) gives (0, 12.5, 43).
        cam.Position = target - distance;
        // the offset is a world one: after a shot to the side the dummy would drift out of a camera that kept the barrel's heading
        cam.LookAt(target);
    }

    public void StartSharkCamera()
    {
        cameraMainObject?.SetActive(false);
        sharkCameraObj?.SetActive(true);
        CannonCameraSetResolution.instance?.ShowScope(false);
        // Set before the wait, so a follow that ends meanwhile leaves the scope and the fire
        // button to the shark coroutine.
        isBlockedByShark = true;
        StopCoroutine(_shark);
        _shark = StartCoroutine(CameraSharkActivator());
    }

    private System.Collections.IEnumerator CameraSharkActivator()
    {
        yield return WaitForSeconds.Of(SharkViewSeconds);
        _shark = null;
        sharkCameraObj?.SetActive(false);
        CannonCameraSetResolution.instance?.ShowScope(true);
        cameraMainObject?.SetActive(true);
        isBlockedByShark = false;
        if (canEnableFireButton) CannonEndGameBehaviour.instance?.FireButton?.SetActive(true);
    }

    public void SkipCameraWatching()
    {
        // Cancels only the side view's pending return; a running follow keeps its own timer in
        // _returnCamera.
        StopCoroutine(_returnToMain);
        _returnToMain = null;
        SetSpecificCameraByIndex(0);
    }

    public void SetCameraToNormalMode()
    {
        if (mCam is null) return;
        // The default of -1 has every bit set, so the camera draws all layers.
        mCam.CullingMask = everyLayers;
    }
}
