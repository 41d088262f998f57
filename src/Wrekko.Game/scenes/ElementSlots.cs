/*
 * Turns a finished dummy into one that can wear costumes and carry gadgets. Attach walks through
 * the body positions, asks PartOf for the matching transform, hangs a costume holder and a gadget
 * slot on it, and files the slot in the gadget receiver through Assign. When the rig has a seated
 * passenger, FindDeep looks up the part of the same name there and Holder adds matching holders,
 * which are linked as copies. The rig's transforms, renderer and passenger must therefore be in
 * place before Attach is called.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Game.Course;
using Wrekko.Game.Elements;

namespace Wrekko.Game.Scenes;

/// <summary>
/// Gives a built dummy what the element receivers dress: a costume holder and a gadget slot on each named body part
/// (mirrored on its seated copy when it has one), and the receivers themselves.
/// </summary>
public static class ElementSlots
{
    /// <summary>
    /// Gives the caller the receivers and the skin in one object, which is how a preview with
    /// following turned off reaches them to dress the dummy by hand.
    /// </summary>
    public sealed class Dressing
    {
        public required ElementOnCostumeReceiver Costume;
        public required ElementsOnRagdollReceiver Gadgets;
        public required SkinnedDummy Skin;
    }

    /// <summary>
    /// A position without its own arm falls back to the chest. Assign has no such fallback, so a
    /// new position needs an entry in both switches.
    /// </summary>
    public static Transform PartOf(DummyRig rig, ElementPosition p) => p switch
    {
        ElementPosition.head => rig.Head,
        ElementPosition.chest => rig.Chest,
        ElementPosition.hips => rig.Hips,
        ElementPosition.elbowLeft => rig.LeftElbow,
        ElementPosition.elbowRight => rig.RightElbow,
        ElementPosition.handLeft => rig.LeftHand,
        ElementPosition.handRight => rig.RightHand,
        ElementPosition.kneeLeft => rig.LeftKnee,
        ElementPosition.kneeRight => rig.RightKnee,
        ElementPosition.feetLeft => rig.LeftFoot,
        ElementPosition.feetRight => rig.RightFoot,
        _ => rig.Chest,
    };

    /// <summary>
    /// Dresses <paramref name="rig"/>: receivers on <paramref name="host"/>, following the shop's tabs unless
    /// <paramref name="follow"/> is false (a shop preview dressed by hand). Gadgets may break loose only on a dummy
    /// that flies (<paramref name="breakable"/>).
    /// </summary>
    public static Dressing Attach(DummyRig rig, GameObject host, bool breakable, bool follow = true)
    {
        var skin = host.AddComponent<SkinnedDummy>();
        skin.renderer = rig.Renderer;
        var gadgets = host.AddComponent<ElementsOnRagdollReceiver>();
        foreach (var p in Enum.GetValues<ElementPosition>())
        {
            var part = PartOf(rig, p);
            // Matching is by object name, so the passenger's parts must be named like the
            // ragdoll's. Without a passenger or a match this is null, and the position simply gets
            // no copies.
            var copy = rig.Passenger is { } passenger ? FindDeep(passenger.Transform, part.GameObject.Name) : null;

            var costume = Holder(part, "Costume_" + p, p);
            if (copy is not null) costume.copies.Add(Holder(copy, "Costume_" + p, p));
            // The skin lists only the ragdoll's holder; the seated one is reached through that
            // holder's copies.
            skin.holders.Add(costume);

            // The slot is put on the Default layer, unlike the objects made by Holder, which take
            // the layer of the part they hang on.
            var slotObj = new GameObject("Gadget_" + p, part) { Layer = Layers.Default };
            var holder = slotObj.AddComponent<ElementMeshHolder>();
            holder.position = p;
            if (copy is not null) holder.copies.Add(Holder(copy, "Gadget_" + p, p));
            var slot = slotObj.AddComponent<Element>();
            slot.elementID = "slot_" + p;
            slot.elementPosition = p;
            slot.meshFilter = holder;
            if (breakable)
            {
                var injector = slotObj.AddComponent<injectRigidBody>();
                injector.canBeDestructible = false;
                injector.colliderSize = new Vector3(0.22f, 0.22f, 0.22f);
                // The relay goes on the body part itself, while the injector it points to is on
                // the slot beneath, so the two objects have to be linked explicitly.
                part.GameObject.AddComponent<SlotImpactRelay>().slot = injector;
            }
            Assign(gadgets, p, slot);
        }
        // Added after the loop, when the skin already lists a holder for each position.
        var costumeReceiver = host.AddComponent<ElementOnCostumeReceiver>();
        costumeReceiver.skinnedMesh = skin;
        costumeReceiver.meshSwitcher = rig.MeshSwitcher;
        if (!follow)
        {
            // Disabled rather than left out, so both receivers are still filled in and returned.
            gadgets.Enabled = false;
            costumeReceiver.Enabled = false;
        }
        return new Dressing { Costume = costumeReceiver, Gadgets = gadgets, Skin = skin };
    }

    private static ElementMeshHolder Holder(Transform part, string name, ElementPosition p)
    {
        var go = new GameObject(name, part) { Layer = part.GameObject.Layer };
        var h = go.AddComponent<ElementMeshHolder>();
        h.position = p;
        return h;
    }

    /// <summary>
    /// The receiver's field names don't follow one pattern: elbowLeft keeps its name, but kneeLeft
    /// goes to leftKnee and feetLeft to leftFeet.
    /// </summary>
    private static void Assign(ElementsOnRagdollReceiver r, ElementPosition p, Element slot)
    {
        switch (p)
        {
            case ElementPosition.head: r.head = slot; break;
            case ElementPosition.chest: r.chest = slot; break;
            case ElementPosition.hips: r.hips = slot; break;
            case ElementPosition.elbowLeft: r.elbowLeft = slot; break;
            case ElementPosition.elbowRight: r.elbowRight = slot; break;
            case ElementPosition.handLeft: r.handLeft = slot; break;
            case ElementPosition.handRight: r.handRight = slot; break;
            case ElementPosition.kneeLeft: r.leftKnee = slot; break;
            case ElementPosition.kneeRight: r.rightKnee = slot; break;
            case ElementPosition.feetLeft: r.leftFeet = slot; break;
            case ElementPosition.feetRight: r.rightFeet = slot; break;
        }
    }

    /// <summary>
    /// Depth first, beginning with the given transform itself, and ending at the first hit. If two
    /// objects share a name, the one met earlier in child order wins.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.GameObject.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        return null;
    }
}
