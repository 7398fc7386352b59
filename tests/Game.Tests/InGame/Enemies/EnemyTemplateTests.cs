/*
 * Checks enemy set-up from two sides: a template written to a temporary folder must fail to load
 * with one exact error, and enemies spawned through EnemyStage must come out complete. The second
 * check reads private fields by reflection, so a reference field later marked with
 * LevelFieldAttribute is covered without editing the test. It then runs a single frame to see
 * which kind of enemy switches its chase volume on.
 */
using System.Numerics;
using System.Reflection;
using Vexo.Engine.Core;
using Vexo.Engine.Levels;
using Vexo.Game.InGame.Combat;
using Vexo.Game.InGame.Enemies;

namespace Vexo.Game.Tests.InGame.Enemies;

/// <summary>The shipped enemy templates are complete, and an enemy entry without one of its volumes does not load.</summary>
public sealed class EnemyTemplateTests
{
    [Theory]
    [InlineData("_chaseCollision")]
    [InlineData("_damageCollision")]
    public void An_enemy_without_one_of_its_volumes_is_a_load_error_naming_it(string missing)
    {
        // The template sets the volume that is not under test, so exactly one reference is missing
        // and Assert.Single can hold.
        string other = missing == "_chaseCollision" ? "_damageCollision" : "_chaseCollision";
        string folder = Path.Combine(Path.GetTempPath(), "vexo-enemy-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string file = Path.Combine(folder, "Broken.template.json");
            // With two dollar signs single braces are plain JSON and only {{other}} is filled in.
            // The layout matters, because the expected error position is counted in this text.
            File.WriteAllText(file, $$"""
                { "template": "Broken",
                  "root": { "name": "Broken",
                    "behaviours": [{ "type": "EnemyVM", "fields": { "{{other}}": "Broken/Volume" } }],
                    "children": [{ "name": "Volume", "behaviours": [{ "type": "PlayerDetector" }] }] } }
                """);

            var ex = Assert.Throws<LevelDataException>(() => LevelLoader.LoadTemplateFile(file, IngameLevel.Types));

            var error = Assert.Single(ex.Errors);
            Assert.Equal(("Broken.template.json", 3, 20, "Broken", missing), (error.File, error.Line, error.Column, error.ObjectPath, error.Field));
            Assert.Contains($"EnemyVM needs {missing} (PlayerDetector)", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("Enemy", false)]
    [InlineData("Guard", true)]
    public void A_shipped_enemy_has_every_part_set_and_its_chase_volume_off_until_it_waits(string name, bool guard)
    {
        var stage = new EnemyStage();
        var enemy = name == "Enemy" ? stage.SpawnEnemy(Vector3.Zero) : stage.SpawnGuard(Vector3.Zero);

        // Value-type fields are skipped because a boxed value is not null and would prove nothing.
        foreach (var field in typeof(EnemyVM).GetFields(BindingFlags.Instance | BindingFlags.NonPublic))
        {
            // Walkers get their road from the spawner; guards never walk one.
            if (field.GetCustomAttribute<LevelFieldAttribute>() is not null && !field.FieldType.IsValueType && field.Name != "_road")
            {
                Assert.True(field.GetValue(enemy) is not null, $"{name}: EnemyVM.{field.Name} is not set");
            }
        }

        Assert.Same(enemy.GetBehaviour<Attackable>(), EnemyStage.Field<Attackable>(enemy, "_attackable"));
        Assert.Equal(TeamType.Enemy, enemy.GetBehaviour<Attackable>()!.Team);
        var chaseVolume = EnemyStage.Field<PlayerDetector>(enemy, "_chaseCollision").SceneObject;
        Assert.False(chaseVolume.IsActiveSelf);
        Assert.NotEmpty(EnemyStage.Field<DropItemData[]>(enemy, "_dropItemDatas"));

        stage.Host.Step();

        // After one frame the guard is already waiting and its volume is on, while the walker's is
        // still off.
        Assert.Equal(guard, chaseVolume.IsActiveSelf);
        if (guard)
        {
            Assert.Equal(AIBehavior.WaitingForChaseTarget, EnemyStage.ModelOf(enemy).Behavior.Value);
        }
    }
}
