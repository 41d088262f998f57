/*
 * Turns car models into shop icons and compares each registered picture with the model it came
 * from, pairing parts and renderers by index. Meshes must be the same objects, and placements are
 * compared in the model's own space, so the turn of the turntable drops out. The last test covers
 * building a model from a part that carries its own mesh.
 */
using System.Numerics;
using Wrekko.Engine.Core;
using Wrekko.Engine.Hosting;
using Wrekko.Engine.Rendering;
using Wrekko.Engine.UI;
using Wrekko.Game.Elements;
using Wrekko.Game.Scenes;

namespace Wrekko.Tests.Elements;

/// <summary>The shop's car icons are pictures of the very models on the turntable, part for part.</summary>
public class CarIconTests
{
    public static TheoryData<string> Cars => new() { "CHALLENGER", "ARTEON", "GOLF", "SILVERADO" };

    [Theory, MemberData(nameof(Cars))]
    public void A_car_icon_is_a_picture_of_every_part_of_its_model_where_the_model_has_it(string id)
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        var model = CarBuilder.BuildModels(new GameObject("turntable").Transform).Single(m => m.vehicleID == id).vehicleObject!;
        model.Transform.LocalRotation = MathUtil.Euler(0, 35f, 0); // the turntable's turn is not the icon's
        var icon = ElementIcons.FromObject(model, id + "_icon");
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var view = Ui.Rect("Icon", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(104, 104)).GameObject.AddComponent<ElementIconView>();
        view.picture = true;
        view.Show(icon);
        // Showing the icon again must reuse the view's image, as the single image expected below
        // confirms.
        view.Show(icon);

        var images = new List<Image>();
        view.GameObject.GetComponentsInChildren(images, includeInactive: true);
        var image = Assert.Single(images);
        var picture = ModelPicture.Registered[image.Texture!];
        var renderers = new List<MeshRenderer>();
        model.GetComponentsInChildren(renderers, includeInactive: true);
        Assert.Equal(renderers.Count, picture.Parts.Count);
        Assert.Contains(picture.Parts, p => p.Mesh is not null); // the arches and mirrors are made meshes
        // Vectors are multiplied from the left here, so LocalToWorld * toModel first takes a
        // part's point to the world and then back into the model's space.
        Matrix4x4.Invert(model.Transform.LocalToWorld, out var toModel);
        for (int i = 0; i < renderers.Count; i++)
        {
            var expected = renderers[i].Transform.LocalToWorld * toModel;
            var part = picture.Parts[i];
            Assert.Same(renderers[i].Mesh, part.Mesh);
            // every corner of the part's unit box lands where the model's own part puts it
            for (int c = 0; c < 8; c++)
            {
                // The three lowest bits of c choose the sides: c = 5 is binary 101 and gives (0.5,
                // -0.5, 0.5). Comparing corners catches wrong size and rotation as well as wrong
                // position.
                var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                var want = Vector3.Transform(corner, expected);
                var got = Vector3.Transform(corner, part.Local);
                Assert.True(Vector3.Distance(want, got) < 1e-3f, $"{id}: {renderers[i].GameObject.Name} drawn at {got}, the model has it at {want}");
            }
        }
    }

    [Fact]
    public void A_model_part_that_is_a_made_mesh_is_built_as_that_mesh()
    {
        using var host = new HeadlessHost(new EngineOptions { RethrowExceptions = true });
        var mesh = PieceMeshes.UnitSphere;
        var model = new ElementModel("m", [new ElementModelPart(PrimitiveShape.Mesh, Vector3.One, Vector3.One, Vector3.Zero, Color.White, ElementPosition.chest, mesh)]);
        var parent = new GameObject("display");
        model.Build(parent.Transform);
        // Asks for the very same mesh object, so an equal copy would not pass.
        Assert.Same(mesh, parent.GetComponentInChildren<MeshRenderer>(true)!.Mesh);
    }
}
