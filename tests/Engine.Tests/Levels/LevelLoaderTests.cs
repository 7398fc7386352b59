/*
 * Loads the sample level and small scenes written on the spot, and checks the objects, assets and
 * errors that LevelLoader makes of them. Most tests start from LoadSample, which registers and
 * loads the sample scene in a headless host, and then pick objects by name through Root. Others
 * load a template, an asset library or a bad file directly, without going through a host first.
 * Tests that change or delete files work in a LevelFiles folder, which leaves the shared samples
 * as they were.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Rendering;
using Vexo.Testing;

namespace Vexo.Engine.Tests.Levels;

public sealed class LevelLoaderTests
{
    /// <summary>
    /// Builds a new host per call, so tests may change the world freely. The name that comes back
    /// is the one the scene is registered under, which is what Scenes.Load takes.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Player) LoadSample()
    {
        var host = new HeadlessHost();
        string name = LevelLoader.RegisterAndLoad(host.World, LevelFiles.SampleScene, LevelFiles.Types);
        Assert.Equal("Sample", name);
        return (host, Root(host.World, "Player"));
    }

    /// <summary>
    /// Finds the first live object of that name without a parent. It throws instead of returning
    /// null, so a missing object fails with its name and not with a null reference later on.
    /// </summary>
    private static SceneObject Root(World world, string name)
    {
        foreach (var obj in world.Objects)
        {
            // Nested objects can share a name with a root, and a destroyed object may still be
            // listed after a reload, so both are passed over.
            if (obj.Name == name && obj.Transform.Parent is null && !obj.IsDestroyed)
            {
                return obj;
            }
        }

        throw new InvalidOperationException($"no root object '{name}'");
    }

    [Fact]
    public void Values_set_in_the_file_reach_private_fields()
    {
        var (_, player) = LoadSample();
        var health = player.GetBehaviour<SampleHealth>()!;
        var weapon = player.GetBehaviour<SampleWeapon>()!;

        Assert.Equal(250, health.MaxHealth);
        Assert.Equal(SampleTeam.Player, health.Team);
        Assert.Equal(0.2f, weapon.FireRate);
        Assert.Equal(1.25, weapon.Spread);
        // Nine billion does not fit in 32 bits, so this fails if the number passes through an int
        // on its way.
        Assert.Equal(9_000_000_000L, weapon.Seed);
        Assert.Equal("blaster", weapon.Label);
        Assert.Equal(Color.FromBytes(255, 128, 0), weapon.Tint);
        Assert.Equal(new Vector2(0.5f, 1f), weapon.Recoil);
        Assert.Equal(new Vector4(1, 2, 3, 4), weapon.Weights);
        // Compares rotations by dot product because Euler conversion rounds. For unit quaternions,
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(Quaternion.Dot(Rotations.FromEuler(0, 90, 0), weapon.Aim) > 0.9999f);
        Assert.Equal(30, weapon.Ammo);
        Assert.Equal(new Vector3(-1, 0, 0), weapon.Offsets["left"]);
        Assert.Equal(new Vector3(1, 0, 0), weapon.Offsets["right"]);
        Assert.Equal("Steel", weapon.Material!.Name);

        Assert.Equal(new Vector3(1, 0, 2), player.Transform.LocalPosition);
        Assert.True(Quaternion.Dot(Rotations.FromEuler(0, 90, 0), player.Transform.LocalRotation) > 0.9999f);
    }

    [Fact]
    public void Unset_fields_keep_their_constructor_defaults()
    {
        var (host, player) = LoadSample();
        var weapon = player.GetBehaviour<SampleWeapon>()!;
        var target = Root(host.World, "Target").GetBehaviour<SampleHealth>()!;

        Assert.Equal(0.5f, player.GetBehaviour<SampleHealth>()!.RegenPerSecond);
        // Target's values are the defaults of SampleHealth, unlike the 250 and Player team that
        // the file gives the player.
        Assert.Equal(100, target.MaxHealth);
        Assert.Equal(SampleTeam.Neutral, target.Team);

        // Nested records: set fields and defaults side by side.
        Assert.Collection(
            weapon.Drops,
            d => Assert.Equal(("Gem", 3, 1f), (d.Item, d.Count, d.Chance)),
            d => Assert.Equal(("Coin", 1, 0.25f), (d.Item, d.Count, d.Chance)));
        Assert.Equal(2, weapon.Stages.Length);
        Assert.Equal(10, weapon.Stages[0].Price);
        Assert.Equal("SampleTurret", weapon.Stages[0].Turret!.Name);
        Assert.Equal(new Color(0, 0.5f, 1), weapon.Stages[0].Accent);
        Assert.Equal(25, weapon.Stages[1].Price);
        // The second stage names no turret, so its template reference stays null instead of taking
        // the first stage's.
        Assert.Null(weapon.Stages[1].Turret);
    }

    /// <summary>
    /// Compares with Assert.Same, since an equal-looking object elsewhere in the tree would be a
    /// wrong result.
    /// </summary>
    [Fact]
    public void References_resolve_by_path_relative_path_and_id()
    {
        var (host, player) = LoadSample();
        var weapon = player.GetBehaviour<SampleWeapon>()!;

        Assert.Same(player.Transform.Find("Gun/Muzzle"), weapon.Muzzle);
        Assert.Same(player.GetBehaviour<SampleHealth>(), weapon.Owner);
        Assert.Same(Root(host.World, "Target"), weapon.Target);
        var path = Root(host.World, "Path").Transform;
        // The order counts too: waypoints must come out as the file lists them.
        Assert.Equal([path.Find("A")!, path.Find("B")!], weapon.Waypoints);
        Assert.Equal("SampleShot", weapon.ShotTemplate!.Name);
    }

    /// <summary>
    /// A creation hook may use its references at once, so the loader has to set them all before the
    /// first hook runs. The sample weapon notes in its hook whether they were there.
    /// </summary>
    [Fact]
    public void Creation_hooks_run_after_every_reference_is_set()
    {
        var (_, player) = LoadSample();

        Assert.True(player.GetBehaviour<SampleWeapon>()!.ReferencesSetAtCreation);
    }

    [Fact]
    public void Active_and_enabled_flags_come_from_the_file()
    {
        var (host, _) = LoadSample();
        var target = Root(host.World, "Target");

        Assert.False(target.IsActiveSelf);
        Assert.False(target.GetBehaviour<SampleHealth>()!.Enabled);
    }

    /// <summary>
    /// Spawns the same template twice and checks that references inside a copy lead to that copy. A
    /// template that resolved its references only once would leave both shots pointing at one
    /// Trail.
    /// </summary>
    [Fact]
    public void A_spawned_template_copy_references_its_own_parts()
    {
        var host = new HeadlessHost();
        var template = LevelLoader.LoadTemplateFile(LevelFiles.ShotTemplate, LevelFiles.Types);

        var first = template.Spawn(host.World, new Vector3(0, 0, 1), Quaternion.Identity);
        var second = template.Spawn(host.World, new Vector3(0, 0, 2), Quaternion.Identity);

        foreach (var copy in (SceneObject[])[first, second])
        {
            var shot = copy.GetBehaviour<SampleShot>()!;
            Assert.Equal(40f, shot.Speed);
            Assert.Equal(1, shot.HitDamage);
            Assert.Equal(1.5f, shot.Lifetime);
            Assert.Same(copy.Transform.Find("Trail"), shot.Trail);
            Assert.Same(copy.Transform.Find("Body")!.SceneObject, shot.Body);
            Assert.Same(shot, shot.Self);
            // Spawn is given a position and a rotation but no scale, so the scale has to come from
            // the template.
            Assert.Equal(new Vector3(0.2f), copy.Transform.LocalScale);
        }

        Assert.Equal(new Vector3(0, 0, 2), second.Transform.Position);
        Assert.NotSame(first.GetBehaviour<SampleShot>()!.Trail, second.GetBehaviour<SampleShot>()!.Trail);
    }

    /// <summary>
    /// An instance takes its name and place from the scene and its contents from the template: the
    /// object is called Turret1, while its 40 health and its Barrel belong to SampleTurret.
    /// </summary>
    [Fact]
    public void Template_instances_build_the_template_tree_with_their_own_placement()
    {
        var (host, player) = LoadSample();
        var turret = Root(host.World, "Turret1");
        var weapon = turret.GetBehaviour<SampleWeapon>()!;

        Assert.Equal(new Vector3(4, 0, 4), turret.Transform.Position);
        Assert.Equal(40, turret.GetBehaviour<SampleHealth>()!.MaxHealth);
        Assert.Same(turret.Transform.Find("Barrel"), weapon.Muzzle);
        Assert.Same(turret.GetBehaviour<SampleHealth>(), weapon.Owner);
        var loaded = turret.Transform.Find("LoadedShot")!.SceneObject;
        // LoadedShot is a template instance inside a template, so its Trail must be found within
        // the inner shot and not from the turret's root.
        Assert.Same(loaded.Transform.Find("Trail"), loaded.GetBehaviour<SampleShot>()!.Trail);

        // Each build makes its own lists: the turret's weapon does not share the player's.
        Assert.NotSame(player.GetBehaviour<SampleWeapon>()!.Drops, weapon.Drops);
        // Assets are the opposite of lists: one material object serves the whole scene, so
        // changing it changes each weapon that uses it.
        Assert.Same(player.GetBehaviour<SampleWeapon>()!.Material, weapon.Material);
    }

    /// <summary>
    /// A template held in a field must behave like one loaded from its own file: two spawns share
    /// no lists, and each weapon's Muzzle is its own Barrel.
    /// </summary>
    [Fact]
    public void Spawning_a_template_from_a_loaded_field_builds_fresh_values_each_time()
    {
        var (host, player) = LoadSample();
        var turretTemplate = player.GetBehaviour<SampleWeapon>()!.Stages[0].Turret!;

        var a = turretTemplate.Spawn(host.World, Vector3.Zero, Quaternion.Identity);
        var b = turretTemplate.Spawn(host.World, Vector3.One, Quaternion.Identity);

        Assert.NotSame(a.GetBehaviour<SampleWeapon>()!.Drops, b.GetBehaviour<SampleWeapon>()!.Drops);
        Assert.Same(b.Transform.Find("Barrel"), b.GetBehaviour<SampleWeapon>()!.Muzzle);
    }

    [Fact]
    public void Reloading_by_name_rebuilds_the_scene_from_the_data_read_at_first()
    {
        using var files = LevelFiles.CopyOfSamples();
        var host = new HeadlessHost();
        string scenePath = Path.Combine(files.Folder, "Sample.scene.json");
        LevelLoader.RegisterAndLoad(host.World, scenePath, LevelFiles.Types);
        var before = Root(host.World, "Player");
        // Changes only the live object. If this leaked into the stored data, the reloaded player
        // would have 1 health instead of 250.
        before.GetBehaviour<SampleHealth>()!.SetMaxHealth(1);
        // With the file gone, the reload can only use what was read the first time.
        File.Delete(scenePath);

        host.World.Scenes.Load("Sample");
        // The old and new objects are compared only after a step has followed the load.
        host.Step();

        var after = Root(host.World, "Player");
        Assert.NotSame(before, after);
        Assert.True(before.IsRemoved);
        Assert.Equal(250, after.GetBehaviour<SampleHealth>()!.MaxHealth);
    }

    [Fact]
    public void Assets_are_filled_and_load_after_the_assets_they_use()
    {
        var scene = LevelLoader.LoadSceneFile(LevelFiles.SampleScene, LevelFiles.Types);
        var steel = (SampleMaterial)scene.Assets["Steel"];

        Assert.Equal(new Color(0.6f, 0.6f, 0.65f), steel.Color);
        Assert.Equal(0.8f, steel.Shininess);
        // Steel's fallback is the Plain asset itself, not a copy, so Plain must be filled and
        // loaded before Steel's own load hook runs.
        Assert.Same(scene.Assets["Plain"], steel.Fallback);
        Assert.True(steel.Loaded);
        Assert.True(steel.FallbackLoadedFirst);
        Assert.Equal(0.5f, ((SampleMaterial)scene.Assets["Plain"]).Shininess);
        // Sorted first, because the order of the keys is not part of what is tested.
        Assert.Equal(["SampleShot", "SampleTurret"], scene.Templates.Keys.Order());
    }

    [Fact]
    public void The_shipped_asset_library_loads_on_its_own_and_a_scene_is_not_a_library()
    {
        var enemy = ShippedAssets.EnemyAnimator;
        var player = ShippedAssets.PlayerAnimation;

        // The lookups give an index, and 0 or more means found. The result of FindState is used
        // directly to index States.
        Assert.True(enemy.FindParameter("isWalking") >= 0);
        Assert.True(enemy.States[enemy.FindState("Die")].IsFinal);
        Assert.True(player.FindParameter("Fire") >= 0);
        // The scene is valid in itself, so the refusal is about the kind of file and not about its
        // contents.
        var error = Assert.Throws<LevelDataException>(() => LevelLoader.LoadAssetFile(LevelFiles.SampleScene, LevelFiles.Types));
        Assert.Contains("expected an asset library", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Object A is fine and comes before the bad B. An empty world afterwards shows that the file
    /// is checked in full before anything is built or registered.
    /// </summary>
    [Fact]
    public void Bad_data_registers_and_builds_nothing()
    {
        using var files = new LevelFiles();
        string path = files.Write("Bad.scene.json", """
            { "scene": "Bad", "objects": [
              { "name": "A", "behaviours": [{ "type": "SampleHealth" }] },
              { "name": "B", "behaviours": [{ "type": "SampleHealth", "fields": { "_maxHealth": "lots" } }] }
            ] }
            """);
        var host = new HeadlessHost();

        Assert.Throws<LevelDataException>(() => LevelLoader.RegisterAndLoad(host.World, path, LevelFiles.Types));

        Assert.Empty(host.World.Objects);
        Assert.False(host.World.Scenes.IsRegistered("Bad"));
    }

    /// <summary>
    /// Mixes errors of different kinds: wrong values, an unknown type and a path that leads
    /// nowhere. They must come out sorted by place in the file, whatever stage of loading finds
    /// them.
    /// </summary>
    [Fact]
    public void Every_error_of_a_file_is_reported_at_once_in_file_order()
    {
        using var files = new LevelFiles();
        string path = files.Write("Many.scene.json", """
            { "scene": "Many", "objects": [
              { "name": "A", "behaviours": [{ "type": "SampleHealth", "fields": { "_maxHealth": 1.5, "_team": "Blue" } }] },
              { "name": "B", "behaviours": [{ "type": "NoSuchBehaviour" }] },
              { "name": "C", "behaviours": [{ "type": "SampleWeapon", "fields": { "_muzzle": "Nowhere" } }] }
            ] }
            """);

        var ex = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(path, LevelFiles.Types));

        Assert.Equal(
            ["A._maxHealth", "A._team", "B.type", "C._muzzle"],
            ex.Errors.Select(static e => e.ObjectPath + "." + e.Field));
        Assert.Equal([2, 2, 3, 4], ex.Errors.Select(static e => e.Line));
        // Four errors are below the limit of fifty lines, so the message is simply all of them,
        // one per line.
        Assert.Equal(string.Join(Environment.NewLine, ex.Errors), ex.Message);
        // Column 99 is the opening quote of "Blue", the value and not the key, which starts at
        // column 90.
        Assert.Equal("Many.scene.json:2:99 A._team: expected one of Neutral, Player, Enemy, got \"Blue\"", ex.Errors[1].ToString());
    }

    /// <summary>
    /// Two sample types are called SampleTwin in different namespaces. Picking one silently would
    /// make the level depend on search order, so the short name is refused and the message gives
    /// both full names for the author to choose from.
    /// </summary>
    [Fact]
    public void An_ambiguous_short_name_is_an_error_naming_both_types_and_the_full_name_resolves()
    {
        using var files = new LevelFiles();
        string bad = files.Write("Twin.scene.json", """{ "scene": "Twin", "objects": [{ "name": "A", "behaviours": [{ "type": "SampleTwin" }] }] }""");
        string good = files.Write("Full.scene.json", """{ "scene": "Full", "objects": [{ "name": "A", "behaviours": [{ "type": "Vexo.Engine.Tests.Levels.Other.SampleTwin" }] }] }""");

        var ex = Assert.Throws<LevelDataException>(() => LevelLoader.LoadSceneFile(bad, LevelFiles.Types));
        var host = new HeadlessHost();
        LevelLoader.RegisterAndLoad(host.World, good, LevelFiles.Types);

        string message = Assert.Single(ex.Errors).Message;
        Assert.Contains("Vexo.Engine.Tests.Levels.SampleTwin", message, StringComparison.Ordinal);
        Assert.Contains("Vexo.Engine.Tests.Levels.Other.SampleTwin", message, StringComparison.Ordinal);
        // IsType accepts only the exact type, so the SampleTwin of the other namespace would fail
        // here.
        Assert.IsType<Other.SampleTwin>(Assert.Single(Root(host.World, "A").Behaviours));
    }
}
