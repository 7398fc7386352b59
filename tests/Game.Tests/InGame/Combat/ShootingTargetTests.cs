/*
 * Checks how a shooting target reacts to damage: a flash on a hit, grey on death, and revival
 * after a delay. Rig puts Attackable, SkinEffect and ShootingTarget on one object; tests only
 * damage the Attackable and let time pass, so everything seen on the renderer comes from the
 * wiring between the three.
 */
using Vexo.Engine.Rendering;
using Vexo.Game.InGame.Combat;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.InGame.Combat;

public sealed class ShootingTargetTests
{
    private static readonly Color Body = new(0.9f, 0.3f, 0.25f, 1f);

    private sealed class Rig
    {
        public Rig(float reviveDelay)
        {
            Host = TestScene.Host();
            var world = Host.World;
            // The batch lets the components refer to each other through their fields before the
            // target starts working.
            using (world.BeginCreationBatch())
            {
                var target = world.CreateObject("Target");
                var material = new Material();
                material.SetColor(Material.DefaultColorProperty, Body);
                target.AddBehaviour<MeshFilter>().SharedMesh = Mesh.CreateCube();
                Renderer = target.AddBehaviour<MeshRenderer>();
                Renderer.SharedMaterial = material;
                Attackable = target.AddBehaviour<Attackable>().Set("_team", TeamType.Enemy);
                var skin = target.AddBehaviour<SkinEffect>().Set("_damageColor", new Color(1f, 1f, 1f, 1f)).Set("_damageDuration", 0.3f);
                target.AddBehaviour<ShootingTarget>().Set("_attackable", Attackable).Set("_skinEffect", skin).Set("_reviveDelay", reviveDelay);
            }

            Host.Step();
        }

        public Vexo.Engine.Hosting.HeadlessHost Host { get; }

        public Attackable Attackable { get; }

        public MeshRenderer Renderer { get; }

        /// <summary>
        /// Looks the material up on each read, because SkinEffect swaps the renderer's material for
        /// its own copy; the one created above would never show the tint.
        /// </summary>
        public Color Tint => Renderer.SharedMaterial!.GetColor(Material.DefaultColorProperty);
    }

    [Fact]
    public void A_hit_flashes_the_target_and_it_returns_to_its_colour()
    {
        var rig = new Rig(3f);

        rig.Attackable.TakeDamage(10f, null, TeamType.Player);
        rig.Host.Step();
        // The flash is white while the body has only 0.3 green and 0.25 blue, so these two
        // channels reveal it. Red is 0.9 already and would prove nothing.
        Assert.True(rig.Tint.G > 0.8f && rig.Tint.B > 0.8f, $"tint {rig.Tint}");

        rig.Host.Advance(0.6);
        Assert.Equal(Body.G, rig.Tint.G, 4);
    }

    /// <summary>
    /// One second after the kill the fade to grey is over and the 3 s delay is not, so the target
    /// is dead and refuses damage. Another 2.5 s makes 3.5 s, past the delay, and health, flag and
    /// colour are all restored.
    /// </summary>
    [Fact]
    public void A_killed_target_greys_out_and_stands_up_again_at_full_health_after_its_delay()
    {
        var rig = new Rig(3f);
        rig.Attackable.TakeDamage(100f, null, TeamType.Player);
        rig.Host.Advance(1.0);
        Assert.True(rig.Attackable.IsDied.Value);
        Assert.Equal(0.5f, rig.Tint.G, 2);
        Assert.False(rig.Attackable.CanTakeDamage(TeamType.Player));

        rig.Host.Advance(2.5);

        Assert.False(rig.Attackable.IsDied.Value);
        Assert.Equal(100f, rig.Attackable.Health.Value);
        Assert.Equal(Body.G, rig.Tint.G, 4);
    }

    /// <summary>
    /// A delay of 0 turns revival off; it does not mean an immediate revival.
    /// </summary>
    [Fact]
    public void Without_a_revive_delay_a_killed_target_stays_down()
    {
        var rig = new Rig(0f);
        rig.Attackable.TakeDamage(100f, null, TeamType.Player);

        rig.Host.Advance(10.0);

        Assert.True(rig.Attackable.IsDied.Value);
    }
}
