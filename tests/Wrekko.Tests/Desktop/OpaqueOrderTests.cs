using System.Numerics;
using Wrekko.Desktop.Rendering;

namespace Wrekko.Tests.Desktop;

public sealed class OpaqueOrderTests
{
    public static TheoryData<string, string> Orders => new()
    {
        // name, distance, '*' for a batch too large for a patch; the expected order
        { "a 30, b 5, c 12", "b c a" },
        // the ground comes last whatever its distance, and the large ones keep their given order among themselves
        { "ground* 0, tree 40, sea* 0, rock 3, hills* 90", "rock tree ground sea hills" },
        // equal distances keep the given order
        { "x 7, y 7, z 1", "z x y" },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Patches_go_nearest_first_and_the_large_batches_last_as_given(string batches, string expected)
    {
        var order = new OpaqueOrder();
        var names = new Dictionary<MeshBatch, string>();
        // used twice, as a frame after a frame: what the first left behind must not leak into the second
        for (int frame = 0; frame < 2; frame++)
        {
            order.Clear();
            foreach (var item in batches.Split(", "))
            {
                var (name, at) = (item.Split(' ')[0], float.Parse(item.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture));
                var b = new MeshBatch(null, 0, big: name.EndsWith('*'));
                names[b] = name.TrimEnd('*');
                order.Add(b, at);
            }
            order.Sort();
            Assert.Equal(expected, string.Join(" ", Enumerable.Range(0, order.Count).Select(i => names[order[i]])));
        }
    }

    [Fact]
    public void The_distance_to_a_box_is_to_its_nearest_point_and_nothing_inside()
    {
        var (min, max) = (new Vector3(0, 0, 0), new Vector3(2, 1, 4));
        Assert.Equal(0f, OpaqueOrder.Distance(new Vector3(1, 0.5f, 2), min, max));
        Assert.Equal(3f, OpaqueOrder.Distance(new Vector3(5, 0.5f, 2), min, max), 5);
        Assert.Equal(5f, OpaqueOrder.Distance(new Vector3(-3, 0.5f, 8), min, max), 5);
    }
}
