/*
 * Checks how a weapon spaces, tunes and launches its shots on a headless host whose clock moves
 * only when a test advances it. A `Rig` builds the world, the weapon and a model, and records each
 * shot with the clock time at which it was fired. It leaves `Init` to the test, because the fire
 * window and tuning are taken there and some tests change them first. After `Init` a test drives
 * firing through the model and reads the recorded shots.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Game.InGame.Combat;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.InGame.Combat;

public sealed class WeaponTests
{
    private static readonly CodeTemplate ShotTemplate = new("Shot", static (world, parent) =>
    {
        var shot = world.CreateObject("Shot", parent);
        shot.AddBehaviour<WeaponProjectileVM>();
        return shot;
    });

    private sealed class Rig
    {
        public Rig(float frameTime = HeadlessHost.DefaultFrameTime)
        {
            Host = TestScene.Host(frameTime);
            Weapon = Host.World.Add<WeaponVM>("Weapon").Set("_projectileTemplate", ShotTemplate);
            // The rig is passed as subscriber state so that the lambda can be static. `Shots`
            // already exists here, because property initialisers run before the constructor body.
            Weapon.OnFire.Subscribe(this, static (shot, rig) => rig.Shots.Add((rig.Host.World.Clock.ElapsedSeconds, shot)));
        }

        public HeadlessHost Host { get; }

        public WeaponVM Weapon { get; }

        public WeaponModel Model { get; } = new();

        public List<(double Time, WeaponProjectileVM Shot)> Shots { get; } = [];
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 120f)]
    [InlineData(1f / 1000f)]
    public void Holding_fire_for_0_18_s_fires_four_shots_one_window_apart(float frameTime)
    {
        // At 1/60 s the shots fall on frames 1, 4, 7 and 10 (0.167 s), and a fifth would need
        // frame 13 (0.217 s), beyond the 0.18 s.
        var rig = new Rig(frameTime);
        rig.Weapon.Init(rig.Model);
        rig.Model.StartFiring();

        rig.Host.Advance(0.18);

        Assert.Equal(4, rig.Shots.Count);
        Assert.Equal(frameTime, rig.Shots[0].Time, 1e-6);
        for (int i = 1; i < rig.Shots.Count; i++)
        {
            double gap = rig.Shots[i].Time - rig.Shots[i - 1].Time;
            // A shot can only land on a step, so a gap may exceed the window by up to one frame.
            // The lower bound allows just for rounding.
            Assert.InRange(gap, 0.05 - 1e-6, 0.05 + frameTime);
        }
    }

    [Fact]
    public void Toggling_fire_inside_the_window_does_not_shoot_sooner()
    {
        var rig = new Rig(0.01f);
        rig.Weapon.Init(rig.Model);
        rig.Model.StartFiring();
        rig.Host.Step();
        rig.Model.StopFiring();
        rig.Host.Step();
        rig.Model.StartFiring();

        // The first shot fell at 0.01 s. These steps end at 0.04 s, still inside the window, and
        // the next three pass 0.06 s, where the second shot is due.
        rig.Host.Step(2);
        Assert.Single(rig.Shots);
        rig.Host.Step(3);

        Assert.Equal(2, rig.Shots.Count);
        Assert.Equal(0.05, rig.Shots[1].Time - rig.Shots[0].Time, 1e-6);
    }

    [Fact]
    public void The_weapon_tuning_wins_and_the_window_is_read_once_at_init()
    {
        var rig = new Rig(0.01f);
        rig.Weapon.Set("_fireRate", 0.1f).Set("_projectileLifeTime", 0.5f).Set("_projectileDistance", 20f);
        rig.Model.SetFireRate(0.02f);
        rig.Weapon.Init(rig.Model);
        // The weapon's 0.1 s replaces the 0.02 s set on the model before `Init`. Speed is distance
        // over lifetime: 20 / 0.5 = 40.
        Assert.Equal(0.1f, rig.Model.FireRate);
        Assert.Equal(40f, rig.Model.ProjectileSpeed);

        rig.Model.SetFireRate(0.01f);
        rig.Model.StartFiring();
        // Twenty steps cover 0.2 s, so a 0.1 s window gives shots at 0.01 and 0.11 s. Had the
        // later 0.01 s been picked up, nearly every step would fire.
        rig.Host.Step(20);

        Assert.Equal(2, rig.Shots.Count);
    }

    [Fact]
    public void Shots_carry_the_owner_and_team_current_at_each_shot_and_leave_along_the_muzzle()
    {
        var rig = new Rig();
        rig.Weapon.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 3f), Rotations.FromEuler(0f, 90f, 0f));
        rig.Weapon.Init(rig.Model);
        var owner = rig.Host.World.CreateObject("Owner");
        // Owner and team are set after `Init`, so the shot can match them only if they are read
        // when it is fired.
        rig.Model.SetOwner(owner);
        rig.Model.SetTeam(TeamType.Enemy);
        rig.Model.StartFiring();

        rig.Host.Step();

        var shot = Assert.Single(rig.Shots).Shot;
        var model = TestScene.ModelOf(shot);
        Assert.Same(owner, model.Creator);
        Assert.Equal(TeamType.Enemy, model.Team);
        Assert.Null(shot.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), shot.Transform.Position);
        Assert.True(Rotations.Angle(rig.Weapon.Transform.Rotation, shot.Transform.Rotation) < 0.01f);
        var velocity = rig.Model.GetProjectileVelocity(rig.Weapon.Transform);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(velocity), Vector3.UnitX), 4);
        Assert.Equal(10f / 0.075f, velocity.Length(), 2);
    }

    [Fact]
    public void A_shot_that_meets_nothing_ends_with_its_flight_time()
    {
        var rig = new Rig(0.025f);
        rig.Weapon.Init(rig.Model);
        rig.Model.StartFiring();
        rig.Host.Step();
        rig.Model.StopFiring();
        var shot = Assert.Single(rig.Shots).Shot;

        // The default flight time is 0.075 s, three steps of 0.025 s: the shot must outlive two
        // and be removed on the third.
        rig.Host.Step(2);
        Assert.False(shot.IsDestroyed);
        rig.Host.Step();

        Assert.True(shot.SceneObject.IsRemoved);
    }
}
