/*
 * Checks the engine's live resource counters: that they rise by the expected amount while objects
 * hold resources and return to the starting reading once those objects are gone. The main test
 * takes a baseline, builds two objects holding several kinds of resource, compares differences,
 * then destroys both and compares the whole reading. Holder and Listener are small behaviours that
 * hold resources or make a trigger pair count.
 */
using System.Collections;
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Diagnostics;
using Vexo.Engine.Hosting;
using Vexo.Engine.Physics;
using Vexo.Engine.Rendering;
using Vexo.Engine.Tests.Physics;
using Vexo.Engine.Tweening;

namespace Vexo.Engine.Tests.Diagnostics;

public sealed class EngineCountersTests
{
    private readonly HeadlessHost _host = new(new HeadlessHostOptions { RethrowErrors = true });

    /// <summary>
    /// Takes a new reading on each access, so a value that must be compared later has to be stored
    /// in a local first.
    /// </summary>
    private EngineCounters Counters => _host.World.Diagnostics.Read();

    [Fact]
    public void Counters_see_what_an_object_holds_and_fall_back_when_it_is_removed()
    {
        var world = _host.World;
        var before = Counters;

        var crate = world.CreateObject("Crate");
        var holder = crate.AddBehaviour<Holder>();
        PhysicsScene.Body(crate, kinematic: true);
        PhysicsScene.Sphere(crate, 0.5f);
        var renderer = crate.AddBehaviour<MeshRenderer>();
        renderer.SharedMaterial = new Material { Name = "Paint" };
        // Reading Material, unlike SharedMaterial, gives the renderer its own copy, and that copy
        // is what MaterialCopies counts below. The value itself is not needed.
        _ = renderer.Material;
        // The duration of 30 is far longer than the two frames stepped, so the tween is still
        // running when the counters are read.
        world.Tweens().Float(0f, 1f, 30f, static _ => { }).TiedTo(crate);
        var sensor = world.CreateObject("Sensor");
        PhysicsScene.Sphere(sensor, 2f, trigger: true);

        // Only pairs that a receiver hears are counted.
        sensor.AddBehaviour<Listener>();
        _host.Step(2);

        var held = Counters;
        Assert.Equal(before.SceneObjects + 2, held.SceneObjects);
        // Three of the six are Holder, MeshRenderer and Listener; the other three come from the
        // physics helpers, with one body and two spheres.
        Assert.Equal(before.Behaviours + 6, held.Behaviours);
        Assert.Equal(before.ObjectSubscriptions + 2, held.ObjectSubscriptions);
        Assert.Equal(before.Timers + 1, held.Timers);
        Assert.Equal(before.Routines + 1, held.Routines);
        Assert.Equal(before.Tweens + 1, held.Tweens);
        Assert.Equal(before.PhysicsBodies + 1, held.PhysicsBodies);
        Assert.Equal(before.Colliders + 2, held.Colliders);
        Assert.Equal(before.TriggerPairs + 1, held.TriggerPairs);
        Assert.Equal(before.MaterialCopies + 1, held.MaterialCopies);
        Assert.True(holder.Frames > 0);

        crate.Destroy();
        sensor.Destroy();
        _host.Step(2);

        // Compares every counter at once, so a resource that outlives its object fails the test
        // even if no line above names it.
        Assert.Equal(before, Counters);
    }

    [Fact]
    public void A_material_copy_leaves_the_count_when_destroyed_once_however_often_destroy_is_called()
    {
        var copy = new Material(new Material());
        // An absolute count, not a difference from a baseline, so it relies on no other copy being
        // counted when the test starts. The plain source material does not count.
        Assert.Equal(1, Counters.MaterialCopies);

        copy.Destroy();
        copy.Destroy();

        Assert.Equal(0, Counters.MaterialCopies);
    }

    [Fact]
    public void Running_maxima_and_floors_keep_the_larger_and_the_smaller_of_each_count()
    {
        var a = new EngineCounters(5, 1, 9, 0, 2, 0, 3, 4, 0, 1, 7, 7);
        var b = new EngineCounters(2, 8, 1, 1, 0, 6, 3, 0, 2, 0, 9, 8);

        // Each position is compared on its own, so the result can mix both inputs: the first two
        // pairs, (5, 2) and (1, 8), give a maximum of 5 and 8 and a minimum of 2 and 1.
        Assert.Equal(new EngineCounters(5, 8, 9, 1, 2, 6, 3, 4, 2, 1, 9, 8), EngineCounters.Max(a, b));
        Assert.Equal(new EngineCounters(2, 1, 1, 0, 0, 0, 3, 0, 0, 0, 7, 7), EngineCounters.Min(a, b));
    }

    /// <summary>Hears every collider its object's trigger meets.</summary>
    private sealed class Listener : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
        }
    }

    /// <summary>A behaviour holding one of each per-object resource: a frame subscription, a timer, a routine.</summary>
    private sealed class Holder : Behaviour
    {
        public int Frames { get; private set; }

        protected internal override void OnCreated()
        {
            SceneObject.EveryFrame.Subscribe(this, static (_, h) => h.Frames++).AddTo(this);
            // One minute on the world's clock is far more than the test steps, so the timer is
            // still pending when it is counted.
            Observable.Timer(TimeSpan.FromMinutes(1), World.Clock).Subscribe().AddTo(this);
            StartRoutine(Forever());
        }

        private static IEnumerator Forever()
        {
            // Never finishes by itself, so the routine stays counted until its object is
            // destroyed.
            while (true)
            {
                yield return null;
            }
        }
    }
}
