/*
 * Checks which look the ragdoll wears after launch and what is stored for the next one. A launch
 * with the chosen flag set uses the stored name at once; otherwise the default look is worn until
 * the remote value is read, about 1.5 s of game time later. Names that cannot be worn fall back to
 * DUMMY. The tests seed preferences and remote values before the scene runs, then look at the rig
 * just before and just after the wait ends.
 */
using Wrekko.Engine.Core;
using Wrekko.Engine.Prefs;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.Time;
using Wrekko.Game.Scenes;
using Wrekko.Game.Services;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Ragdoll;

public class RagdollLookTests
{
    [Theory]
    // already chosen?, stored look, remote value, scene has the hairpiece look, look worn at the end, waits for the remote
    [InlineData(0, null, "HUMAN", true, "HUMAN", true)]
    [InlineData(0, null, "CROONER", true, "CROONER", true)]
    [InlineData(0, null, "RAGMOGUL", true, "RAGMOGUL", true)]
    [InlineData(0, null, "RAGMOGUL", false, "DUMMY", true)]       // hairpiece look without its mesh
    [InlineData(0, null, "", true, "DUMMY", true)]                // no remote value
    [InlineData(0, null, "human", true, "DUMMY", true)]           // names are exact
    [InlineData(1, "HUMAN", "CROONER", true, "HUMAN", false)]     // later launches reuse the stored look
    [InlineData(1, "RAGMOGUL", "HUMAN", true, "RAGMOGUL", false)]
    [InlineData(1, "RAGMOGUL", "HUMAN", false, "DUMMY", false)]
    [InlineData(1, "garbage", "HUMAN", true, "DUMMY", false)]      // a broken stored value
    public void Look_is_chosen_once_from_remote_configuration(int chosen, string? stored, string remote, bool hasRagmogul, string expected, bool waits)
    {
        var prefs = new MemoryPreferences();
        prefs.SetInt("ragdollType_Set", chosen);
        if (stored is not null) prefs.SetString("ragdollType", stored);
        using var f = new EngineFixture(prefs: prefs);
        DummyRig rig;
        using (f.Engine.Components.Batch())
        {
            var config = new GameObject("RemoteConfig").AddComponent<FirebaseRemoteConfig>();
            config.remoteConfigs["RAGDOLL_TYPE"] = remote;
            rig = DummyBuilder.Build(new GameObject("Seat").Transform);
            // Without this mesh RAGMOGUL cannot be worn, wherever its name came from.
            if (!hasRagmogul) rig.MeshSwitcher!.ragmogul = null;
        }

        // Stops just short of the end of the wait; the further 0.2 s below carries the run past
        // it.
        f.Host.RunSeconds(1.4f);
        if (waits)
        {
            Assert.Same(DummyBuilder.Dummy, rig.Renderer.Look);
            // The flag is already set during the wait, while the look itself is stored only when
            // the wait is over.
            Assert.Equal(1, prefs.GetInt("ragdollType_Set"));
            Assert.False(prefs.HasKey("ragdollType"));
        }
        else Assert.Equal(expected, rig.Renderer.Look!.Name);

        f.Host.RunSeconds(0.2f);
        Assert.Equal(expected, rig.Renderer.Look!.Name);
        // The look actually worn is what gets stored, so "garbage" is overwritten with DUMMY.
        Assert.Equal(expected, prefs.GetString("ragdollType"));
        Assert.Equal(expected == "RAGMOGUL", rig.Hairpiece!.ActiveSelf);
        Assert.Equal(rig.Renderer.Look.Body, rig.Renderer.body[0].Color);
        Assert.Equal(rig.Renderer.Look.HeadShape, rig.Renderer.heads[0].Shape);

        // the still passenger in the seat wears the same look
        var passengerParts = new List<MeshRenderer>();
        // Inactive children are included because the hairpiece is switched off under other looks,
        // and the Single lookup below would throw without it.
        rig.Passenger!.GetComponentsInChildren(passengerParts, includeInactive: true);
        Assert.Contains(passengerParts, r => r.GameObject.Tag == "body" && r.Color == rig.Renderer.Look.Body);
        var painted = rig.Renderer.body.Concat(rig.Renderer.limbs).Concat(rig.Renderer.heads)
            .Concat(rig.Renderer.marks).Concat(rig.Renderer.markInners).ToHashSet();
        // A passenger part missing from the renderer's lists would keep its old colours when the
        // look changes.
        Assert.All(passengerParts.Where(r => r.GameObject.Name != "Hairpiece"), r => Assert.Contains(r, painted));
        var hair = passengerParts.Single(r => r.GameObject.Name == "Hairpiece").GameObject;
        Assert.Equal(expected == "RAGMOGUL", hair.ActiveSelf);
    }

    [Fact]
    public void The_wait_for_the_remote_look_runs_on_game_time()
    {
        var prefs = new MemoryPreferences();
        using var f = new EngineFixture(prefs: prefs);
        DummyRig rig;
        using (f.Engine.Components.Batch())
        {
            new GameObject("RemoteConfig").AddComponent<FirebaseRemoteConfig>().remoteConfigs["RAGDOLL_TYPE"] = "HUMAN";
            rig = DummyBuilder.Build(new GameObject("Seat").Transform);
        }
        f.Host.Step();
        Time.TimeScale = 0.5f;
        // At half speed 2.5 s is about 1.25 s of game time, still inside the wait; the next 0.6 s
        // brings it to about 1.55 s, just past it.
        f.Host.RunSeconds(2.5f);
        Assert.Equal("DUMMY", rig.Renderer.Look!.Name);
        f.Host.RunSeconds(0.6f);
        Assert.Equal("HUMAN", rig.Renderer.Look!.Name);
    }
}
