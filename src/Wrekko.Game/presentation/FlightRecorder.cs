using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Sequences;
using Wrekko.Engine.Time;
using Wrekko.Game.Session;

namespace Wrekko.Game.Presentation;

/// <summary>
/// Keeps the dummy's flight for the instant replay: every frame from the launch until shortly after the stop,
/// the world pose of each of its bones goes into a ring buffer made once, so recording allocates nothing and a
/// flight longer than the buffer keeps its last part.
/// </summary>
public sealed class FlightRecorder : Component
{
    public const int DefaultCapacity = 60 * 20;
    /// <summary>The bones recorded, parents before children (the dummy's bodies in build order).</summary>
    public Transform[] bones = Array.Empty<Transform>();
    public int capacity = DefaultCapacity;
    /// <summary>Seconds of the settled dummy kept after the stop.</summary>
    public float afterStop = 0.6f;

    private Vector3[] _pos = Array.Empty<Vector3>();
    private Quaternion[] _rot = Array.Empty<Quaternion>();
    private int _start, _count;
    private bool _recording;
    private float _stoppedFor;
    private SessionLink _session;

    /// <summary>Frames kept, oldest first.</summary>
    public int Count => _count;
    public int BoneCount => bones.Length;
    public bool Recording => _recording;

    protected override void Awake() => Allocate();

    protected override void Start()
    {
        _session.Attach(Clear, HandleState);
        StartCoroutine(RecordEachFrame());
    }

    protected override void OnDestroy() => _session.Detach();

    /// <summary>Sizes the buffer for the bones and the capacity; nothing is allocated again while recording.</summary>
    public void Allocate()
    {
        int n = Math.Max(1, capacity) * bones.Length;
        if (_pos.Length != n) { _pos = new Vector3[n]; _rot = new Quaternion[n]; }
        Clear();
    }

    public void Clear()
    {
        _start = _count = 0;
        _recording = false;
    }

    private void HandleState(gameState s)
    {
        if (s == gameState.flying) { Clear(); _recording = true; _stoppedFor = 0f; }
    }

    // after the frame is drawn, so a frame keeps the pose the player saw (late fixes to the limbs included)
    private System.Collections.IEnumerator RecordEachFrame()
    {
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            if (!_recording) continue;
            if (_session.Session?.gameState is gameState.dollStopped or gameState.inMenu)
            {
                _stoppedFor += Time.UnscaledDeltaTime;
                if (_stoppedFor > afterStop) { _recording = false; continue; }
            }
            Capture();
        }
    }

    /// <summary>Records the bones' poses now as the newest frame.</summary>
    public void Capture()
    {
        int bc = bones.Length, cap = bc == 0 ? 0 : _pos.Length / bc;
        if (cap == 0) return;
        int slot;
        if (_count < cap) slot = (_start + _count++) % cap;
        else { slot = _start; _start = (_start + 1) % cap; }
        int o = slot * bc;
        for (int b = 0; b < bc; b++)
        {
            _pos[o + b] = bones[b].Position;
            _rot[o + b] = bones[b].Rotation;
        }
    }

    /// <summary>The recorded pose of a bone in a kept frame (0 is the oldest).</summary>
    public void GetPose(int frame, int bone, out Vector3 position, out Quaternion rotation)
    {
        int bc = bones.Length, cap = _pos.Length / Math.Max(1, bc);
        frame = Math.Clamp(frame, 0, Math.Max(0, _count - 1));
        int i = (_start + frame) % Math.Max(1, cap) * bc + bone;
        position = _pos[i];
        rotation = _rot[i];
    }
}
