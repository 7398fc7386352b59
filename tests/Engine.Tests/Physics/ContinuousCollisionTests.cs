using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

public sealed class ContinuousCollisionTests
{
    private const int Angles = 20;
    private const int Offsets = 10;

    // 133 units/s is 2.2 units a step, wider than the 0.8 of the capsule: without sweeping, most shots
    // would land their steps on either side of it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Fast_shots_with_continuous_collision_never_miss_a_thin_capsule(bool continuous)
    {
        var scene = new PhysicsScene();
        var targets = new List<TriggerLog>();
        for (int a = 0; a < Angles; a++)
        {
            for (int o = 0; o < Offsets; o++)
            {
                int index = (a * Offsets) + o;
                var centre = new Vector3((index % 15) * 150f, 0, (index / 15) * 150f);
                var enemy = scene.Object("Enemy" + index, centre);
                PhysicsScene.Capsule(enemy, 0.4f, 2f);
                PhysicsScene.Body(enemy, kinematic: true);
                targets.Add(enemy.AddBehaviour<TriggerLog>());

                // Every direction in the ground plane, aimed across the whole width of the capsule, from a
                // start distance that varies so the steps fall at different places along the path.
                float angle = (a + (0.37f * o)) * (2f * MathF.PI / Angles);
                var direction = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                var side = new Vector3(-direction.Z, 0, direction.X);
                float offset = -0.42f + (0.84f * o / (Offsets - 1));
                var start = centre - (direction * (20f + (0.13f * index))) + (side * offset) + new Vector3(0, 0.3f, 0);

                var shot = scene.Object("Shot" + index, start);
                PhysicsScene.Sphere(shot, 0.05f, trigger: true);
                var body = PhysicsScene.Body(shot, mass: 0.1f);
                body.ContinuousCollision = continuous;
                body.AddImpulse(direction * 133f * 0.1f);
            }
        }

        scene.Host.Step(25);

        int hits = 0;
        for (int i = 0; i < targets.Count; i++)
        {
            foreach (var e in targets[i].Events)
            {
                if (e.Kind == "enter" && e.Other == "Shot" + i)
                {
                    hits++;
                    break;
                }
            }
        }

        if (continuous)
        {
            Assert.Equal(Angles * Offsets, hits);
        }
        else
        {
            Assert.True(hits < Angles * Offsets / 2, $"without sweeping most shots should tunnel; {hits} hit");
        }
    }
}
