using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Game.Presentation;
using Wrekko.Tests.Engine;

namespace Wrekko.Tests.Presentation;

/// <summary>What the flight view looks past: the tumbling car between the lens and the dummy, and how much of the picture it fills.</summary>
public class SightLineTests
{
    private const float Portrait = 540f / 960f;

    // a camera at the origin looking along +z at a dummy 8 m off; the car's middle, and whether it hides the dummy
    public static TheoryData<string, Vector3, bool> Hiding => new()
    {
        { "halfway, on the line", new Vector3(0f, -0.5f, 4f), true },
        { "halfway, well below the line", new Vector3(0f, -3f, 4f), false },
        { "beside the line", new Vector3(3f, 0f, 4f), false },
        { "past the dummy", new Vector3(0f, 0f, 12f), false },
        { "behind the camera", new Vector3(0f, 0f, -4f), false },
    };

    [Theory]
    [MemberData(nameof(Hiding))]
    public void The_cars_box_hides_the_dummy_only_when_it_lies_across_the_line_of_sight(string where, Vector3 car, bool hides)
    {
        var box = Matrix4x4.CreateTranslation(car);
        Assert.True(SightLine.CrossesBox(new Vector3(0f, 0f, 8f), Vector3.Zero, box, SightLine.CarMin, SightLine.CarMax) == hides, where);
    }

    // the car's middle, and the least and most of the picture it may fill
    public static TheoryData<string, Vector3, float, float> Shares => new()
    {
        { "right in front of the lens", new Vector3(0f, -0.5f, 2.5f), 0.5f, 1f },
        { "round the lens", new Vector3(0f, -0.5f, 0.5f), 1f, 1f },
        { "a car's length off, low in the picture", new Vector3(0f, -2f, 7f), 0.05f, 0.4f },
        { "far down the course", new Vector3(0f, -2f, 40f), 0f, 0.02f },
        { "behind the camera", new Vector3(0f, 0f, -12f), 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Shares))]
    public void The_share_of_the_picture_the_car_fills_grows_as_it_nears_the_lens(string where, Vector3 car, float least, float most)
    {
        using var f = new EngineFixture();
        var go = new GameObject("Car");
        go.Transform.Position = car;
        float share = SightLine.CarShare(Vector3.Zero, new Vector3(0f, 0f, 8f), go.Transform, 60f, Portrait);
        Assert.True(share >= least && share <= most, $"{where}: {share:F3}");
    }
}
