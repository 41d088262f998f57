using System.Numerics;
using Wrekko.Desktop.Rendering;
using Wrekko.Engine.Core;
using Wrekko.Game.Scenes;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Desktop;

public sealed class BlobShadowTests
{
    // where the caster is, and the height its round shadow lies at (null: none drawn)
    public static TheoryData<string, Vector3, float?> Casters => new()
    {
        { "over the road", new Vector3(0f, 1f, 0f), 0.04f + BlobShadow.Lift },
        { "over the sea below the quay", new Vector3(0f, -1.8f, 30f), -2.42f + BlobShadow.Lift },
        { "high over the sea", new Vector3(0f, 6f, 30f), -2.42f + BlobShadow.Lift },
        { "out of reach above the sea", new Vector3(0f, 12f, 30f), null },
        { "past the end of everything", new Vector3(0f, 1f, 90f), null },
    };

    [Theory]
    [MemberData(nameof(Casters))]
    public void A_round_shadow_lies_on_whatever_is_under_its_caster_not_on_the_roads_level(string where, Vector3 caster, float? expected)
    {
        using var f = new EngineFixture();
        var root = new GameObject("World").Transform;
        // a road at 0, a sea 2.5 m below it further on, and the dummy's own body round the caster, which is no ground
        Prims.SolidBox(root, "Road", new Vector3(0f, 0.02f, 0f), new Vector3(8f, 0.04f, 20f), Color.White, Layers.Ground);
        Prims.SolidBox(root, "Water", new Vector3(0f, -2.46f, 40f), new Vector3(50f, 0.08f, 40f), Color.White, Layers.Water);
        Prims.SolidBox(root, "Hips", caster, new Vector3(0.4f, 0.3f, 0.3f), Color.White, Layers.Ragdoll);
        f.Host.Step();
        bool found = BlobShadow.HeightUnder(caster, out float y);
        Assert.True(found == expected.HasValue, $"{where}: shadow {(found ? "drawn" : "not drawn")}");
        if (expected is { } e) Assert.Equal(e, y, 3);
    }
}
