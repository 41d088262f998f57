using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Game.Scenes;
using static Wrekko.Tests.Physics.PhysicsScene;

namespace Wrekko.Tests.Physics;

public class SleepTests
{
    [Fact]
    public void A_jointed_dummy_lying_still_falls_asleep()
    {
        // drag used to be written back every step, which kept a resting, jointed island awake for good
        using var f = NewEngine();
        Ground(f);
        var seat = new GameObject("seat");
        seat.Transform.Position = new Vector3(0, 1.5f, 0);
        DummyRig rig;
        using (f.Engine.Components.Batch()) rig = DummyBuilder.Build(seat.Transform);
        rig.Root.SetActive(true);
        rig.Root.Transform.SetParent(null, true);
        f.Host.RunSeconds(3f);
        Assert.True(f.Host.RunUntil(() => rig.Bodies.All(b => b.IsSleeping), 60 * 10),
            "awake: " + string.Join(", ", rig.Bodies.Where(b => !b.IsSleeping).Select(b => $"{b.GameObject.Name} {b.AngularVelocity.Length():F3}")));
    }
}
