/*
 * Pins down when a PlayerDetector reports a player who owns more than one collider. The
 * constructor builds the trigger volume, a distant player and the extra collider, then subscribes
 * to both streams, which write into one ordered list. Tests move the player along X with MoveTo or
 * toggle the wide collider, and compare the whole list. xUnit creates a new instance per test, so
 * the list starts empty.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;
using Vexo.Game.InGame.Enemies;
using Vexo.Game.InGame.Scene;

namespace Vexo.Game.Tests.InGame.Enemies;

/// <summary>A detector volume at the origin and a player with two colliders of its own moved through it.</summary>
public sealed class PlayerDetectorTests
{
    private readonly EnemyStage _stage = new();
    private readonly PlayerDetector _detector;
    private readonly PlayerCharacterVM _player;
    private readonly SphereCollider _wideCollider;
    private readonly List<string> _events = [];

    public PlayerDetectorTests()
    {
        var world = _stage.World;
        using (world.BeginCreationBatch())
        {
            var volume = world.CreateObject("Volume");
            // Radius 2 plus the wide collider's 1.5 means that collider touches the volume while
            // the player is nearer than 3.5 on X.
            volume.AddBehaviour<SphereCollider>().Set("_isTrigger", true).Set("_radius", 2f);
            _detector = volume.AddBehaviour<PlayerDetector>();
        }

        // At 10 both colliders are outside, so the constructor's frame records nothing.
        _player = _stage.AddPlayer(new Vector3(10f, 0f, 0f));
        using (world.BeginCreationBatch())
        {
            // A second, wider collider on the player's own object reaches the volume first.
            _wideCollider = _player.SceneObject.AddBehaviour<SphereCollider>().Set("_radius", 1.5f);
        }

        _detector.OnEnter.Subscribe(this, static (p, t) => t._events.Add("enter " + p.SceneObject.Name));
        _detector.OnExit.Subscribe(this, static (p, t) => t._events.Add("exit " + p.SceneObject.Name));
        _stage.Host.Step();
    }

    /// <summary>
    /// Places the player directly, without passing through the points between, then runs two frames
    /// so the overlap change is found and reported before the caller looks.
    /// </summary>
    private void MoveTo(float x)
    {
        _player.Transform.Position = new Vector3(x, 0f, 0f);
        _stage.Host.Step(2);
    }

    [Fact]
    public void Each_entry_of_the_player_is_reported_once_though_both_its_colliders_come_in()
    {
        // At 3 the wide collider is inside the 3.5 reach; going on to 0 must not add a second
        // entry.
        MoveTo(3f);
        Assert.Equal(["enter Player"], _events);

        MoveTo(0f);
        Assert.Equal(["enter Player"], _events);
    }

    [Fact]
    public void One_of_the_players_colliders_leaving_reports_the_exit_and_the_next_entry_is_reported_again()
    {
        MoveTo(0f);
        // Switching the collider off while inside records no exit; otherwise the list below would
        // hold more than three events.
        _wideCollider.Enabled = false;
        _stage.Host.Step(2);
        _wideCollider.Enabled = true;
        _stage.Host.Step(2);
        // 3.2 lies between the two reaches: the wide collider stays in (3.2 is below 3.5) and only
        // the capsule leaves.
        MoveTo(3.2f);
        MoveTo(0f);

        // The wide collider came back while the capsule was in, so it enters unreported; the capsule leaving
        // at 3.2 clears the detector; coming back in reports a fresh entry.
        Assert.Equal(["enter Player", "exit Player", "enter Player"], _events);
    }

    [Fact]
    public void The_player_leaving_reports_the_exit_with_the_player_and_coming_back_reports_an_entry()
    {
        // With the capsule alone there is one exit per departure, unlike the test with both
        // colliders.
        _wideCollider.Enabled = false;
        MoveTo(0f);
        MoveTo(10f);
        MoveTo(0f);

        Assert.Equal(["enter Player", "exit Player", "enter Player"], _events);
    }

    [Fact]
    public void Each_of_the_players_colliders_leaving_reports_an_exit()
    {
        MoveTo(0f);
        MoveTo(10f);

        // Entries are merged but exits are not: both colliders leave in the same move, so a
        // subscriber must cope with a second exit for a player already gone.
        Assert.Equal(["enter Player", "exit Player", "exit Player"], _events);
    }

    [Fact]
    public void Colliders_of_objects_without_a_player_change_nothing()
    {
        using (_stage.World.BeginCreationBatch())
        {
            var crate = _stage.World.CreateObject("Crate");
            // At 0.5 the crate sits well inside the radius of 2 and stays there while the player
            // enters, so it must neither report itself nor hide the player's entry.
            crate.Transform.Position = new Vector3(0.5f, 0f, 0f);
            crate.AddBehaviour<RigidBody>().Set("_isKinematic", true).Set("_useGravity", false);
            crate.AddBehaviour<BoxCollider>();
        }

        _stage.Host.Step(2);
        MoveTo(0f);

        Assert.Equal(["enter Player"], _events);
    }
}
