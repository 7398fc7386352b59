/*
 * Checks how physics components behave when their settings come from a level file instead of code.
 * Each test writes JSON through LevelFiles and loads it into a fresh headless host. The first then
 * steps the world, to show that the loaded mass, locks, offsets and trigger flags reach the
 * simulation as well as the properties. The second feeds one bad value at a time and expects a
 * single error that names the object and field, with nothing left in the world.
 */
using System.Numerics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Physics;
using Vexo.Engine.Tests.Levels;

namespace Vexo.Engine.Tests.Physics;

public sealed class PhysicsLevelTests
{
    [Fact]
    public void A_level_file_sets_colliders_and_bodies_by_their_field_names()
    {
        using var files = new LevelFiles();
        string path = files.Write("Arena.scene.json", """
            {
              "scene": "Arena",
              "objects": [
                {
                  "name": "Ground",
                  "position": [0, -0.5, 0],
                  "behaviours": [ { "type": "BoxCollider", "fields": { "_size": [50, 1, 50] } } ],
                },
                {
                  "name": "Zone",
                  "position": [0, 0, 0],
                  "behaviours": [ { "type": "BoxCollider", "fields": { "_size": [2, 2, 2], "_center": [4, 1, 0], "_isTrigger": true } } ],
                },
                {
                  "name": "Player",
                  "position": [0, 1, 0],
                  "behaviours": [
                    { "type": "CapsuleCollider", "fields": { "_radius": 0.4, "_height": 2, "_axis": "Y" } },
                    { "type": "RigidBody", "fields": { "_mass": 2, "_drag": 1.5, "_useGravity": true, "_locks": "Rotation", "_friction": 0 } },
                  ],
                },
                {
                  "name": "Enemy",
                  "position": [-4, 1, 0],
                  "behaviours": [
                    { "type": "SphereCollider", "fields": { "_radius": 0.5 } },
                    { "type": "RigidBody", "fields": { "_isKinematic": true } },
                  ],
                  "children": [
                    { "name": "Chase", "behaviours": [ { "type": "SphereCollider", "fields": { "_radius": 3, "_isTrigger": true } } ] },
                  ],
                },
              ],
            }
            """);
        var host = new HeadlessHost();
        LevelLoader.RegisterAndLoad(host.World, path, LevelFiles.Types);
        // Objects are indexed in file order with a child right after its parent: 0 Ground, 1 Zone,
        // 2 Player, 3 Enemy, 4 Chase. Adding or moving an object in the JSON shifts these numbers.
        var player = host.World.Objects[2];
        var body = player.GetBehaviour<RigidBody>()!;
        var chase = host.World.Objects[4].GetBehaviour<SphereCollider>()!;
        // The log has to be on the zone before the first step, or the player's entry would go
        // unrecorded.
        var zoneLog = host.World.Objects[1].AddBehaviour<TriggerLog>();

        Assert.Equal(2f, body.Mass);
        Assert.Equal(MotionLocks.Rotation, body.Locks);
        Assert.True(chase.IsTrigger);

        // Pushed into the zone (centred at x = 4): the zone's collider sits off its object's origin.
        body.AddImpulse(new Vector3(16, 0, 0));
        // An impulse of 16 on a mass of 2 starts the player at 8 units per second, and the drag of
        // 1.5 must slow it enough to still be between x = 3 and 5, the zone's extent, when these
        // frames end.
        host.Step(60);

        Assert.InRange(player.Transform.Position.X, 3f, 5f);
        Assert.Equal(("enter", "Player"), (zoneLog.Events[0].Kind, zoneLog.Events[0].Other));
        // Chase has no body of its own, so its collider belongs to the body on its parent, Enemy.
        Assert.Same(host.World.Objects[3].GetBehaviour<RigidBody>(), chase.AttachedRigidBody);
        // From x = -20 the ray first meets Chase's trigger sphere at x = -7, which it must ignore,
        // and then Enemy's solid sphere at x = -4.5.
        Assert.True(host.World.GetSystem<PhysicsSystem>().Raycast(new Vector3(-20, 1, 0), Vector3.UnitX, 40f, out var hit));
        Assert.Equal("Enemy", hit.Collider.SceneObject.Name);
    }

    [Theory]
    [InlineData("RigidBody", "_mass", "-2", "expected a number above 0, got -2")]
    [InlineData("RigidBody", "_drag", "-0.5", "expected a number 0 or more, got -0.5")]
    [InlineData("BoxCollider", "_size", "[1, 0, 1]", "expected every component above 0")]
    [InlineData("SphereCollider", "_radius", "0", "expected a number above 0, got 0")]
    [InlineData("CapsuleCollider", "_height", "-1", "expected a number 0 or more, got -1")]
    public void A_size_or_mass_out_of_range_is_a_level_error_at_load(string behaviour, string field, string value, string message)
    {
        using var files = new LevelFiles();
        // With two dollar signs, single braces stay literal JSON and double braces insert the
        // row's values.
        string path = files.Write("Odd.scene.json", $$"""
            {
              "scene": "Odd",
              "objects": [ { "name": "Thing", "behaviours": [ { "type": "{{behaviour}}", "fields": { "{{field}}": {{value}} } } ] } ],
            }
            """);
        var host = new HeadlessHost();

        var error = Assert.Throws<LevelDataException>(() => LevelLoader.RegisterAndLoad(host.World, path, LevelFiles.Types));

        var only = Assert.Single(error.Errors);
        Assert.Equal(("Thing", field), (only.ObjectPath, only.Field));
        Assert.StartsWith(message, only.Message, StringComparison.Ordinal);
        // A failed load must be all or nothing: the object with the bad field is not left behind
        // half built.
        Assert.Empty(host.World.Objects);
    }
}
