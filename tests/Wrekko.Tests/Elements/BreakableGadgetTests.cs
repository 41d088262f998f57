/*
 * Drops a dummy wearing a gadget head first onto the ground and checks whether the gadget comes
 * off. One that breaks loses its parent and gains a Rigidbody; a sturdy one stays in its slot. The
 * gadget has to be unlocked and equipped before the fall.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Physics;

namespace Wrekko.Tests.Elements;

public class BreakableGadgetTests
{
    [Theory]
    [InlineData("G_HAT", true)]   // breakable
    [InlineData("G_CAP", false)]
    public void A_breakable_gadget_falls_off_when_its_part_hits_the_ground_and_a_sturdy_one_stays(string id, bool fallsOff)
    {
        using var shop = new ShopRig(renting: false);
        var gadget = shop[id];
        gadget.UnlockElement();
        shop.Rig.Manager.OnElementEquip(gadget);
        var slot = shop.Dressing.Gadgets.head!;
        Assert.Same(gadget.meshToPut, slot.meshFilter!.mesh);

        // the dummy drops head first onto the ground from high enough that the slot has settled in (a second) first
        var seat = shop.Dummy.Root.Transform.Parent!;
        seat.Position = new Vector3(12f, 10f, 0f); // clear of the car
        seat.Rotation = MathUtil.Euler(180f, 0f, 0f);
        var ground = new GameObject("ground") { Layer = Layers.Ground };
        // The box is 1 high and centred at -0.5, so its top lies at 0, ten below the seat.
        ground.Transform.Position = new Vector3(12f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        shop.Dummy.Root.SetActive(true);
        shop.Rig.Host.RunSeconds(2.5f);

        Assert.Equal(fallsOff, slot.Transform.Parent is null);
        Assert.Equal(fallsOff, slot.GetComponent<Rigidbody>() is not null);
    }
}
