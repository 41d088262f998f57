using System.Collections;
using Wrekko.Engine.Core;
using Wrekko.Engine.Scenes;
using Wrekko.Engine.Sequences;

namespace Wrekko.Tests.Engine;

public class LifecycleTests
{
    private sealed class Recorder : Component
    {
        public static readonly List<string> Log = new();
        public string Id = "";
        public Action<Recorder>? OnUpdate;
        protected internal override void Awake() => Log.Add(Id + ".Awake");
        protected internal override void OnEnable() => Log.Add(Id + ".OnEnable");
        protected internal override void Start() => Log.Add(Id + ".Start");
        protected internal override void FixedUpdate() => Log.Add(Id + ".Fixed");
        protected internal override void Update() { Log.Add(Id + ".Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => Log.Add(Id + ".Late");
        protected internal override void OnDisable() => Log.Add(Id + ".OnDisable");
        protected internal override void OnDestroy() => Log.Add(Id + ".OnDestroy");
    }

    [Fact]
    public void Objects_created_during_update_start_next_frame_and_follow_the_frame_order()
    {
        using var f = new EngineFixture(frameTime: 0.02f);
        Recorder.Log.Clear();
        var a = new GameObject("a").AddComponent<Recorder>();
        a.Id = "a";
        bool spawned = false;
        a.OnUpdate = _ =>
        {
            if (spawned) return;
            spawned = true;
            new GameObject("b").AddComponent<Recorder>().Id = "b";
        };
        f.Host.Step();
        Assert.Equal(new[] { ".Awake", ".OnEnable", "a.Start", "a.Fixed", "a.Update", ".Awake", ".OnEnable", "a.Late" }, Recorder.Log);
        Recorder.Log.Clear();
        f.Host.Step();
        Assert.Equal(new[] { "b.Start", "a.Fixed", "b.Fixed", "a.Update", "b.Update", "a.Late", "b.Late" }, Recorder.Log);
    }

    [Fact]
    public void A_batch_defers_awake_until_fields_are_set_and_inactive_objects_wake_on_activation()
    {
        using var f = new EngineFixture();
        Recorder.Log.Clear();
        GameObject hidden;
        using (f.Engine.Components.Batch())
        {
            var r = new GameObject("x").AddComponent<Recorder>();
            r.Id = "x";
            hidden = new GameObject("y");
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>().Id = "y";
            Assert.Empty(Recorder.Log);
        }
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, Recorder.Log);
        f.Host.Step();
        Assert.DoesNotContain("y.Awake", Recorder.Log);
        hidden.SetActive(true);
        Assert.Contains("y.Awake", Recorder.Log);
        Recorder.Log.Clear();
        f.Host.Step();
        Assert.Equal("y.Start", Recorder.Log[0]);
        GameObject.Destroy(hidden);
        Assert.Equal(new[] { "y.OnDisable", "y.OnDestroy" }, Recorder.Log.Skip(Recorder.Log.Count - 2));
    }

    [Fact]
    public void A_component_switched_off_before_its_start_starts_once_when_it_comes_back_on()
    {
        using var f = new EngineFixture();
        var k = new GameObject("k").AddComponent<Keeper>();
        k.GameObject.SetActive(false);
        f.Host.RunFrames(3);
        Assert.Equal(0, k.Starts);
        k.GameObject.SetActive(true);
        k.Enabled = false;
        f.Host.RunFrames(2);
        Assert.Equal(0, k.Starts);
        k.Enabled = true;
        f.Host.RunFrames(2);
        k.GameObject.SetActive(false);
        k.GameObject.SetActive(true);
        f.Host.RunFrames(2);
        Assert.Equal(1, k.Starts);
    }

    private sealed class Stepper : Component
    {
        public int Steps;
        public GameObject? ToSwitchOff;
        public System.Collections.IEnumerator Run()
        {
            while (true)
            {
                yield return null;
                Steps++;
                ToSwitchOff?.SetActive(false);
            }
        }
    }

    [Fact]
    public void A_sequence_stopped_by_another_in_the_same_pass_does_not_resume()
    {
        using var f = new EngineFixture();
        var a = new GameObject("a").AddComponent<Stepper>();
        var b = new GameObject("b").AddComponent<Stepper>();
        a.ToSwitchOff = b.GameObject;
        a.StartCoroutine(a.Run());
        b.StartCoroutine(b.Run());
        f.Host.RunFrames(3);
        Assert.Equal(3, a.Steps);
        Assert.Equal(0, b.Steps);
    }

    [Fact]
    public void Destroying_a_parent_does_not_leave_its_children_listed_as_roots()
    {
        using var f = new EngineFixture();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        GameObject.Destroy(parent);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(child, SceneManager.ActiveScene.RootObjects);
    }

    private sealed class Sequencer : Component
    {
        public readonly List<string> Marks = new();
        public IEnumerator Scaled(float s) { yield return new WaitForSeconds(s); Marks.Add("scaled"); }
        public IEnumerator Real(float s) { yield return new WaitForSecondsRealtime(s); Marks.Add("real"); }
        public IEnumerator Frames() { Marks.Add("f0"); yield return null; Marks.Add("f1"); yield return WaitForEndOfFrame.Instance; Marks.Add("eof"); yield return WaitForFixedUpdate.Instance; Marks.Add("fixed"); }
    }

    [Theory]
    [InlineData(1f, 60, 60)]   // 1 s at scale 1: both after 1 s
    [InlineData(0.5f, 120, 60)] // half speed: the scaled wait takes twice as long
    [InlineData(0f, -1, 60)]   // stopped: the scaled wait never ends, the real one does
    public void Scaled_and_real_waits_follow_the_time_scale(float scale, int scaledFrame, int realFrame)
    {
        using var f = new EngineFixture(frameTime: 1f / 60f);
        var s = new GameObject("s").AddComponent<Sequencer>();
        f.Engine.Time.TimeScale = scale;
        s.StartCoroutine(s.Scaled(1f));
        s.StartCoroutine(s.Real(1f));
        int gotScaled = -1, gotReal = -1;
        for (int i = 1; i <= 200; i++)
        {
            f.Host.Step();
            if (gotScaled < 0 && s.Marks.Contains("scaled")) gotScaled = i;
            if (gotReal < 0 && s.Marks.Contains("real")) gotReal = i;
        }
        Assert.Equal(realFrame, gotReal);
        Assert.Equal(scaledFrame, gotScaled);
    }

    [Fact]
    public void Sequences_resume_at_next_frame_end_of_frame_and_after_a_physics_step()
    {
        using var f = new EngineFixture(frameTime: 0.02f);
        var s = new GameObject("s").AddComponent<Sequencer>();
        s.StartCoroutine(s.Frames());
        Assert.Equal(new[] { "f0" }, s.Marks);
        f.Host.Step();
        Assert.Equal(new[] { "f0", "f1", "eof" }, s.Marks);
        f.Host.Step();
        Assert.Equal(new[] { "f0", "f1", "eof", "fixed" }, s.Marks);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_sequences_for_good()
    {
        using var f = new EngineFixture();
        var s = new GameObject("s").AddComponent<Sequencer>();
        var co = s.StartCoroutine(s.Scaled(0.1f));
        s.GameObject.SetActive(false);
        s.GameObject.SetActive(true);
        f.Host.RunSeconds(1f);
        Assert.False(co.IsRunning);
        Assert.Empty(s.Marks);
    }

    private sealed class Keeper : Component { public int Starts; protected internal override void Start() => Starts++; }

    [Fact]
    public void A_deferred_scene_load_replaces_the_scene_at_frame_end_and_keeps_persistent_objects()
    {
        using var f = new EngineFixture();
        var kept = new GameObject("kept").AddComponent<Keeper>();
        GameObject.DontDestroyOnLoad(kept.GameObject);
        var gone = new GameObject("gone").AddComponent<Recorder>();
        gone.Id = "gone";
        f.Engine.Scenes.Register("Next", () => new GameObject("fresh"));
        f.Host.Step();
        Recorder.Log.Clear();
        SceneManager.LoadScene("Next");
        Assert.Equal("Test", SceneManager.ActiveScene.Name); // not before the frame ends
        f.Host.Step();
        Assert.Equal("Next", SceneManager.ActiveScene.Name);
        Assert.True(gone.IsDestroyed);
        Assert.Contains("gone.OnDestroy", Recorder.Log);
        Assert.False(kept.IsDestroyed);
        Assert.Equal(1, kept.Starts);
        Assert.NotNull(GameObject.Find("fresh"));
        Assert.NotNull(GameObject.Find("kept"));
    }
}
