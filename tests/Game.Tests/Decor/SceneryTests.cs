/*
 * Checks the decorative part of the shipped level: that its scripts are present and running, that
 * trees and rocks can be drawn in few calls, and that nothing blocks the road or a purchase zone.
 * These tests load the whole level and pick objects by name and by place in the tree, so renaming
 * the scenery groups affects them. The ghost stone tests instead spawn one template in an empty
 * world and move a body made by Walker into it.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Physics;
using Vexo.Engine.Rendering;
using Vexo.Engine.Splines;
using Vexo.Game.Decor;
using Vexo.Game.InGame.Economy;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.Decor;

/// <summary>The level art as it ships: content/levels/templates/Scenery.template.json and its parts.</summary>
public sealed class SceneryTests
{
    // Templates are read through the level that includes them, as the game reads them.
    private static readonly Lazy<LevelTemplate> GhostStone = new(static () => LevelLoader.LoadSceneFile(IngameLevel.Path, IngameLevel.Types).Templates["GhostStone"]);

    [Fact]
    public void The_level_uses_every_decorative_script_and_its_spinners_move()
    {
        var host = IngameLevel.Load();
        var world = host.World;
        host.Step();
        var crystal = world.FindFirst<Rotator>()!.Transform;
        var wheel = world.FindFirst<WheelController>()!;
        // A copy of both rotations, taken before time advances. The two elements would have the
        // same inferred name, so C# gives them none and they are read as Item1 and Item2.
        var before = (crystal.Rotation, wheel.Transform.Rotation);

        host.Advance(0.5);

        Assert.NotNull(world.FindFirst<DemoRotator>());
        Assert.NotNull(world.FindFirst<MaterialTilingOffset>());
        Assert.NotNull(world.FindFirst<DissolveScript>());
        Assert.NotEmpty(world.FindFirst<SmoothNormals>()!.mfs);
        Assert.True(wheel.isRotating);
        Assert.True(Rotations.Angle(before.Item1, crystal.Rotation) > 10f);
        Assert.True(Rotations.Angle(before.Item2, wheel.Transform.Rotation) > 10f);
    }

    [Fact]
    public void Trees_and_rocks_share_their_meshes_and_materials_so_each_look_draws_as_one_call()
    {
        var host = IngameLevel.Load();
        var renderers = new List<MeshRenderer>();
        foreach (var obj in host.World.Objects)
        {
            // The "or" belongs to the name pattern and binds tighter than the "and", so both names
            // must sit directly under Scenery.
            if (obj.Transform.Parent?.SceneObject.Name == "Scenery" && obj.Name is "Trees" or "Rocks")
            {
                // Both groups add to the same list, so the looks below are counted over trees and
                // rocks together.
                obj.GetBehavioursInChildren(renderers);
            }
        }

        var looks = new HashSet<(Mesh?, Material?)>();
        foreach (var r in renderers)
        {
            // A look is a pair of mesh and material; a tree with a material copy of its own would
            // add a fifth pair.
            looks.Add((r.RenderMesh, r.SharedMaterial));
        }

        // Makes sure the groups were found and are large; sharing among a handful of renderers
        // would prove little.
        Assert.True(renderers.Count > 100, $"{renderers.Count} renderers");
        // Every trunk, round crowns, pine tiers, rocks.
        Assert.Equal(4, looks.Count);
    }

    [Fact]
    public void Nothing_of_the_scenery_stands_on_the_road_or_a_purchase_zone()
    {
        var host = IngameLevel.Load();
        var road = host.World.FindFirst<RoadSpline>()!;
        var zones = new List<PurchaseArea>();
        host.World.FindAll(zones);
        var pieces = new List<Transform>();
        foreach (var obj in host.World.Objects)
        {
            // Each placed piece: a child of one of the scenery's groups, or a feature placed at its top.
            var parent = obj.Transform.Parent;
            // Scenery/Trees/piece passes, because the parent's parent is Scenery, while the parts
            // inside such a piece lie too deep. The direct children of the Windmill and the
            // GhostStone pass this test too, so they are checked along with the feature itself.
            bool inGroup = parent?.Parent?.SceneObject.Name == "Scenery";
            bool feature = parent?.SceneObject.Name == "Scenery" && obj.Name is "Windmill" or "GhostStone";
            if (inGroup || feature)
            {
                pieces.Add(obj.Transform);
            }
        }

        // Without pieces the loop below would check nothing and the test would pass.
        Assert.NotEmpty(pieces);
        foreach (var piece in pieces)
        {
            var at = Flat(piece.Position);
            // Measured from the piece's origin to the road's middle line, on the ground; the width
            // of the piece is not taken into account.
            float fromRoad = Vector3.Distance(at, Flat(road.ClosestPosition(at, out _)));
            Assert.True(fromRoad >= 2f, $"{piece.SceneObject.Name} at {at} is {fromRoad:0.0} from the road's middle");
            foreach (var zone in zones)
            {
                float fromZone = Vector3.Distance(at, Flat(zone.Transform.Position));
                Assert.True(fromZone >= 2f, $"{piece.SceneObject.Name} at {at} is {fromZone:0.0} from zone {zone.SceneObject.Name}");
            }
        }
    }

    [Fact]
    public void The_ghost_stone_melts_away_with_sparks_when_a_body_walks_onto_its_rune_and_rebuilds_itself()
    {
        var host = new HeadlessHost();
        // The template is read from the level on first use and kept, so the two ghost stone tests
        // spawn from the same one, each in a world of its own.
        var stone = GhostStone.Value.Spawn(host.World, Vector3.Zero, Quaternion.Identity);
        var walker = Walker(host.World, new Vector3(-6f, 0.5f, 0f), trigger: false);
        var slab = stone.Transform.Find("Stone/Slab")!.SceneObject.GetBehaviour<MeshRenderer>()!;
        var sparks = stone.Transform.Find("Stone/Sparks")!.SceneObject.GetBehaviour<ParticleSystem>()!;
        // The walker starts 6 units away, and these frames show that the stone stays whole while
        // nobody is near.
        host.Step(2);
        Assert.Equal(0f, Dissolve(slab));

        walker.Transform.Position = new Vector3(-1f, 0.5f, 0f);
        // A few frames let the physics notice the moved body and the stone react; the sparks must
        // play by then.
        host.Step(3);
        Assert.True(sparks.IsPlaying);
        host.Advance(1.7);
        Assert.Equal(1f, Dissolve(slab), 3);

        // Nothing moves the walker off the rune, so the stone must rebuild itself while the body
        // is still standing there.
        host.Advance(5.0);
        Assert.Equal(0f, Dissolve(slab), 3);
    }

    [Fact]
    public void A_shot_flying_through_the_ghost_stone_leaves_it_standing()
    {
        var host = new HeadlessHost();
        var stone = GhostStone.Value.Spawn(host.World, Vector3.Zero, Quaternion.Identity);
        var shot = Walker(host.World, new Vector3(-6f, 1f, 0f), trigger: true);
        var slab = stone.Transform.Find("Stone/Slab")!.SceneObject.GetBehaviour<MeshRenderer>()!;
        host.Step(2);

        // Put right at the stone's centre, so it is the trigger flag and not the distance that
        // keeps the stone standing.
        shot.Transform.Position = new Vector3(0f, 1f, 0f);
        // Longer than the roughly 1.75 s in which the walker's test sees the stone melt
        // completely.
        host.Advance(2.0);

        Assert.Equal(0f, Dissolve(slab));
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static float Dissolve(Renderer renderer) => renderer.SharedMaterial!.GetFloat(Material.DissolveProperty);


    /// <summary>
    /// With trigger set the body stands for a shot, otherwise for someone walking; the flag and the
    /// name are the only differences.
    /// </summary>
    private static SceneObject Walker(World world, Vector3 at, bool trigger)
    {
        var obj = world.CreateObject(trigger ? "Shot" : "Walker");
        obj.Transform.Position = at;
        using (world.BeginCreationBatch())
        {
            // Kinematic and without gravity, the body stays where the test puts it, with no floor
            // needed below.
            obj.AddBehaviour<RigidBody>().Set("_isKinematic", true).Set("_useGravity", false);
            obj.AddBehaviour<SphereCollider>().Set("_radius", 0.4f).Set("_isTrigger", trigger);
        }

        return obj;
    }
}
