/*
 * Fires real shots along +Z and checks damage, penetration, sides, sticking and lifetime as the
 * weapon, the physics and the targets produce them together. The nested Range builds the world,
 * the shot template and an armed weapon; a test places targets by their Z distance, calls FireOne,
 * steps the host until the shot has travelled, and reads health or the recorded shot. Every shot
 * deals 10 damage, so a target hit once drops from 100 to 90.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Physics;
using Vexo.Game.InGame.Combat;
using Vexo.Game.Tests.InGame;

namespace Vexo.Game.Tests.InGame.Combat;

/// <summary>Shots fired by a real weapon through the physics world at targets standing in their path along +Z.</summary>
public sealed class ProjectileTests
{
    /// <summary>
    /// Holds one world with a shooter whose weapon is ready to fire. The constructor arguments are
    /// the shot properties the tests vary, and they are written into each shot the template builds.
    /// </summary>
    private sealed class Range
    {
        private readonly float _stickLifeTime;

        public Range(int penetration = 1, bool canStick = false, float stickLifeTime = 1f, float stickMeshScale = 1f, TeamType team = TeamType.Player)
        {
            _stickLifeTime = stickLifeTime;
            Host = TestScene.Host();
            var world = Host.World;
            // Runs for each shot fired. The shot is a trigger, so it reports contacts without
            // being pushed back, and gravity is off so it keeps to the line. Continuous collision
            // matters at this speed: 20 units in 0.15 s is about 133 units a second, which crosses
            // a target one unit wide in about 7.5 ms, so checks at step ends alone could miss it.
            var template = new CodeTemplate("Shot", (w, parent) =>
            {
                var shot = w.CreateObject("Shot", parent);
                shot.Transform.LocalScale = new Vector3(0.2f, 0.2f, 0.6f);
                var body = shot.AddBehaviour<RigidBody>();
                body.UseGravity = false;
                body.ContinuousCollision = true;
                shot.AddBehaviour<SphereCollider>().IsTrigger = true;
                shot.AddBehaviour<WeaponProjectileVM>()
                    .Set("_rigidbody", body)
                    .Set("_damage", 10f)
                    .Set("_maxPenetrationCount", penetration)
                    .Set("_canStickToTarget", canStick)
                    .Set("_stickLifeTime", _stickLifeTime)
                    .Set("_stickMeshScale", stickMeshScale);
                return shot;
            });
            Shooter = world.CreateObject("Shooter");
            Weapon = world.CreateObject("Muzzle", Shooter.Transform).AddBehaviour<WeaponVM>()
                .Set("_projectileTemplate", template)
                .Set("_fireRate", 10f)
                .Set("_projectileLifeTime", 0.15f)
                .Set("_projectileDistance", 20f);
            // Copies the velocity at the moment of firing, since the body's state changes later,
            // for example when a shot sticks.
            Weapon.OnFire.Subscribe(this, static (shot, range) =>
            {
                range.Shots.Add(shot);
                range.LaunchVelocities.Add(shot.GetBehaviour<RigidBody>()!.Velocity);
            });
            // Owner and team are put on the model before Init hands it to the weapon, so the first
            // shot already carries them.
            Model.SetOwner(Shooter);
            Model.SetTeam(team);
            Weapon.Init(Model);
        }

        public HeadlessHost Host { get; }

        public SceneObject Shooter { get; }

        public WeaponVM Weapon { get; }

        public WeaponModel Model { get; } = new();

        public List<WeaponProjectileVM> Shots { get; } = [];

        /// <summary>Each shot's velocity at the moment it was announced.</summary>
        public List<Vector3> LaunchVelocities { get; } = [];

        public List<(float Health, SceneObject? Causer)> Hits { get; } = [];

        /// <summary>
        /// Places a sphere of radius 0.5 on the firing line, with its team and stick point set
        /// inside the creation batch. The stick point sits 0.3 above the centre, so a shot held
        /// there can be told from one held on the target itself.
        /// </summary>
        public Attackable Target(float z, TeamType team = TeamType.Enemy, bool withStickPoint = true)
        {
            var world = Host.World;
            using (world.BeginCreationBatch())
            {
                var obj = world.CreateObject("Target" + z);
                obj.Transform.Position = new Vector3(0f, 0f, z);
                obj.AddBehaviour<SphereCollider>().Radius = 0.5f;
                var attackable = obj.AddBehaviour<Attackable>().Set("_team", team);
                if (withStickPoint)
                {
                    var stick = world.CreateObject("StickPoint", obj.Transform);
                    stick.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
                    attackable.Set("_projectileStickRoot", stick.Transform);
                }

                return attackable;
            }
        }

        /// <summary>
        /// Holds the trigger for a single step, which gives the tests one shot to follow as
        /// Shots[0].
        /// </summary>
        public void FireOne()
        {
            Model.StartFiring();
            Host.Step();
            Model.StopFiring();
        }
    }

    /// <summary>
    /// A penetration of 0 hurts nobody. With 5 there are only four targets to hit, so the shot
    /// leaves the last one with penetration to spare and is removed by its flight time instead.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    public void A_shot_damages_as_many_targets_as_its_penetration_allows(int penetration, int expectedHits)
    {
        var range = new Range(penetration);
        var targets = new[] { range.Target(2f), range.Target(4f), range.Target(6f), range.Target(8f) };

        range.FireOne();
        range.Host.Step(12);

        for (int i = 0; i < targets.Length; i++)
        {
            Assert.Equal(i < expectedHits ? 90f : 100f, targets[i].Health.Value);
        }

        Assert.True(range.Shots[0].SceneObject.IsRemoved);
    }

    [Fact]
    public void A_lethal_hit_names_the_shooter_and_finds_its_shot_already_ended()
    {
        var range = new Range();
        var target = range.Target(3f);
        // Lowers health to exactly the damage of one shot, so the hit is lethal.
        target.SetHealth(10f, null);
        SceneObject? killer = null;
        bool shotEndedBeforeTheDeath = false;
        // Reads the shot's model from inside the death notification. The shot must spend its last
        // penetration before it deals damage, so that code reacting to the death sees it as
        // finished. The causer is the shooter object, not the muzzle or the shot.
        target.OnDiedEvent.Subscribe(c =>
        {
            killer = c;
            shotEndedBeforeTheDeath = TestScene.ModelOf(range.Shots[0]).IsDestroyed.Value;
        });

        range.FireOne();
        range.Host.Step(6);

        Assert.True(target.IsDied.Value);
        Assert.Same(range.Shooter, killer);
        Assert.True(shotEndedBeforeTheDeath);
    }

    /// <summary>
    /// With a penetration of 1, exactly one of the two targets loses health. If the near one is on
    /// the shot's side, it takes no damage and uses up no penetration, so the far one is hit.
    /// </summary>
    [Theory]
    [InlineData(TeamType.Player, TeamType.Player, false)]
    [InlineData(TeamType.Player, TeamType.None, true)]
    [InlineData(TeamType.None, TeamType.None, true)]
    [InlineData(TeamType.None, TeamType.Player, true)]
    public void Same_side_targets_are_passed_through_and_team_none_hurts_everyone(TeamType shotTeam, TeamType targetTeam, bool hurt)
    {
        var range = new Range(team: shotTeam);
        var near = range.Target(2f, targetTeam);
        var far = range.Target(5f, TeamType.Enemy);

        range.FireOne();
        range.Host.Step(10);

        Assert.Equal(hurt ? 90f : 100f, near.Health.Value);
        Assert.Equal(hurt ? 100f : 90f, far.Health.Value);
    }

    /// <summary>
    /// Refused contact with a target at zero health must not consume the shot's only penetration,
    /// or the target behind it would stay at 100.
    /// </summary>
    [Fact]
    public void A_dead_target_is_passed_through()
    {
        var range = new Range();
        var dead = range.Target(2f);
        dead.SetHealth(0f, null);
        var behind = range.Target(5f);

        range.FireOne();
        range.Host.Step(10);

        Assert.Equal(90f, behind.Health.Value);
    }

    [Fact]
    public void A_sticking_shot_rides_its_target_outlives_its_flight_and_ends_after_its_stick_time()
    {
        var range = new Range(canStick: true, stickLifeTime: 1f, stickMeshScale: 0.5f);
        var target = range.Target(3f);
        var behind = range.Target(5f);
        range.FireOne();
        range.Host.Step(6);
        var shot = range.Shots[0];
        var stickPoint = target.GetProjectileStickRoot()!;

        Assert.Same(stickPoint, shot.Transform.Parent);
        Assert.Equal(stickPoint.Position, shot.Transform.Position);
        // The shot's own scale (0.2, 0.2, 0.6) times the stick scale of 0.5.
        Assert.Equal(new Vector3(0.1f, 0.1f, 0.3f), shot.Transform.WorldScale);
        Assert.True(shot.GetBehaviour<RigidBody>()!.IsKinematic);
        Assert.Equal(100f, behind.Health.Value);

        // Moves the target sideways to show that the stuck shot follows as its child. The half
        // second that passes is well beyond the 0.15 s flight time, so a shot still present proves
        // that sticking replaced that limit. Health still at 90 shows the contact did not hurt
        // again.
        target.Transform.Position += new Vector3(2f, 0f, 0f);
        range.Host.Advance(0.5);
        Assert.False(shot.IsDestroyed);
        Assert.Equal(stickPoint.Position, shot.Transform.Position);
        Assert.Equal(90f, target.Health.Value);

        range.Host.Advance(0.5);
        Assert.True(shot.SceneObject.IsRemoved);
    }

    [Fact]
    public void Sticking_again_does_not_put_off_the_end_set_by_the_first_stick()
    {
        var range = new Range(canStick: true, stickLifeTime: 1f);
        var target = range.Target(3f);
        range.FireOne();
        range.Host.Step(6);
        var shot = range.Shots[0];
        Assert.Same(target.GetProjectileStickRoot(), shot.Transform.Parent);

        range.Host.Advance(0.5);
        // Comes half a second into a stick time of one second. If it restarted the timer, the shot
        // would last until 1.5 s and still be there after the next half second.
        shot.StickToTarget(target.Transform);
        range.Host.Advance(0.5);

        Assert.True(shot.SceneObject.IsRemoved);
    }

    /// <summary>
    /// The shot is parented to the target itself and moved to its centre, not left where it touched
    /// the surface.
    /// </summary>
    [Fact]
    public void A_target_without_a_stick_point_holds_the_shot_on_itself()
    {
        var range = new Range(canStick: true);
        var target = range.Target(3f, withStickPoint: false);

        range.FireOne();
        range.Host.Step(6);

        Assert.Same(target.Transform, range.Shots[0].Transform.Parent);
        Assert.Equal(target.Transform.Position, range.Shots[0].Transform.Position);
    }

    [Fact]
    public void A_shot_that_meets_nothing_flies_its_distance_and_ends_with_its_flight_time()
    {
        var range = new Range();
        range.FireOne();
        var shot = range.Shots[0];
        // Launch speed is distance divided by lifetime: 20 / 0.15 is about 133.33.
        Assert.Equal(20f / 0.15f, range.LaunchVelocities[0].Z, 2);

        // Samples the shot late in its flight, when it must still exist and be 15 to 20 units out.
        // Two more steps pass the end of the flight time and remove it.
        range.Host.Step(8);
        Assert.False(shot.IsDestroyed);
        Assert.InRange(shot.Transform.Position.Z, 15f, 20f);
        range.Host.Step(2);

        Assert.True(shot.SceneObject.IsRemoved);
    }
}
