/*
 * Checks a behaviour that, once at creation, gives a renderer its own copy of the material with a
 * texture offset and a tint. Banner builds the usual case of renderer and behaviour on one object.
 * The tests look at the copy, at the shared material it came from, and at what later frames leave
 * alone.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Rendering;
using Vexo.Game.Decor;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.Decor;

public sealed class MaterialTilingOffsetTests
{
    /// <summary>
    /// Differs from the white a new material has, so a tint that was not applied, or that leaked
    /// into the shared material, shows up.
    /// </summary>
    private static readonly Color Tint = new(0.9f, 0.5f, 0.2f, 1f);

    private readonly HeadlessHost _host = new();
    private readonly Material _shared = new() { Name = "Banner" };

    [Fact]
    public void Creation_offsets_and_tints_a_private_copy_and_leaves_the_shared_material_alone()
    {
        var renderer = Banner(0.25f, -0.5f, Tint);

        var own = renderer.SharedMaterial!;
        Assert.NotSame(_shared, own);
        Assert.Equal(new Vector2(0.25f, -0.5f), own.MainTextureOffset);
        Assert.Equal(Tint, own.Color);
        Assert.Equal(Vector2.Zero, _shared.MainTextureOffset);
        Assert.Equal(Color.White, _shared.Color);
    }

    [Fact]
    public void A_named_renderer_on_another_object_is_the_one_changed()
    {
        var target = _host.World.CreateObject("Sign").AddBehaviour<MeshRenderer>();
        target.SharedMaterial = _shared;
        var own = _host.World.CreateObject("Post");
        var ownRenderer = own.AddBehaviour<MeshRenderer>();
        ownRenderer.SharedMaterial = _shared;

        // The behaviour does its work when it is created, so its fields must be filled before the
        // batch closes; set later, they would come too late.
        using (_host.World.BeginCreationBatch())
        {
            own.AddBehaviour<MaterialTilingOffset>().Set("xOffset", 1f).Set("color", Tint).Set("r", target);
        }

        Assert.Equal(Tint, target.SharedMaterial!.Color);
        // The renderer beside the behaviour still has the very same material object, so naming a
        // target replaces the search on its own object.
        Assert.Same(_shared, ownRenderer.SharedMaterial);
    }

    [Fact]
    public void An_object_without_a_renderer_is_left_as_it_is()
    {
        var offset = _host.World.Add<MaterialTilingOffset>("Empty");

        // The frames also show that a missing renderer does not make the behaviour throw.
        _host.Step(3);

        Assert.Null(offset.r);
    }

    [Fact]
    public void Nothing_changes_after_creation()
    {
        var renderer = Banner(0.5f, 0f, Color.White);

        // Overwritten by hand: a behaviour that wrote in each frame would put (0.5, 0) back.
        renderer.SharedMaterial!.MainTextureOffset = new Vector2(3f, 3f);
        _host.Step(3);

        Assert.Equal(new Vector2(3f, 3f), renderer.SharedMaterial!.MainTextureOffset);
    }

    // A renderer of the shared material with the offset behaviour beside it, built the way a level builds them.
    private MeshRenderer Banner(float xOffset, float yOffset, Color color)
    {
        var obj = _host.World.CreateObject("Banner");
        // Open until the method returns, so the caller receives a renderer whose material has
        // already been replaced.
        using var batch = _host.World.BeginCreationBatch();
        var renderer = obj.AddBehaviour<MeshRenderer>();
        renderer.SharedMaterial = _shared;
        obj.AddBehaviour<MaterialTilingOffset>().Set("xOffset", xOffset).Set("yOffset", yOffset).Set("color", color);
        return renderer;
    }
}
