/*
 * Checks that overlapping trigger colliders become a pair only if a receiver on one side wants to
 * hear what the other side's object carries. The tests build a `PhysicsScene`, add receivers and
 * `Mark` partners as behaviours, step the host, then compare what the receivers recorded with
 * `TriggerPairCount`. A receiver class narrows its interest with `HearsTriggersFrom`; without that
 * attribute it hears any collider. `Overlapping` supplies two objects that already touch, so a
 * missing enter comes from interest and not from geometry. Behaviours have to be in place before
 * the step whose deliveries are asserted.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

/// <summary>Pairs are made only where a receiver on one side hears what the other side carries.</summary>
public sealed class TriggerInterestTests
{
    /// <summary>
    /// `Equip` turns these into behaviours: `Declared` adds a `MarkLog`, `Everything` an
    /// `EveryLog`, and `None` adds nothing, so there is no log to read.
    /// </summary>
    public enum Receiver
    {
        None,

        // Hears only colliders whose object carries a Mark.
        Declared,

        // No declaration: hears every collider.
        Everything,
    }

    public enum Carried
    {
        Nothing,
        Mark,
        /// <summary>
        /// A subclass of `Mark`, which shows that a declaration naming the base type also accepts
        /// types derived from it.
        /// </summary>
        DerivedMark,
    }

    /// <summary>
    /// Interest has to cross the pair. In the fifth row the volume wants a `Mark` and carries one
    /// itself, but the mover carries nothing, so no pair is made. In the last row both sides carry
    /// a `Mark` and neither has a receiver, so again there is none.
    /// </summary>
    [Theory]
    [InlineData(Receiver.Declared, Carried.Nothing, Receiver.None, Carried.Mark, true)]
    [InlineData(Receiver.Declared, Carried.Nothing, Receiver.None, Carried.DerivedMark, true)]
    [InlineData(Receiver.Declared, Carried.Nothing, Receiver.None, Carried.Nothing, false)]
    [InlineData(Receiver.None, Carried.Mark, Receiver.Declared, Carried.Nothing, true)]
    [InlineData(Receiver.Declared, Carried.Mark, Receiver.None, Carried.Nothing, false)]
    [InlineData(Receiver.Declared, Carried.Nothing, Receiver.Everything, Carried.Nothing, true)]
    [InlineData(Receiver.Declared, Carried.Nothing, Receiver.Declared, Carried.Nothing, false)]
    [InlineData(Receiver.None, Carried.Mark, Receiver.None, Carried.Mark, false)]
    public void A_pair_is_made_and_delivered_only_where_one_side_hears_what_the_other_carries(
        Receiver volumeHears, Carried volumeCarries, Receiver moverHears, Carried moverCarries, bool heard)
    {
        var scene = new PhysicsScene();
        var (volume, mover) = Overlapping(scene);
        var volumeLog = Equip(volume, volumeHears, volumeCarries);
        var moverLog = Equip(mover, moverHears, moverCarries);

        scene.Host.Step(3);

        Assert.Equal(heard ? 1 : 0, scene.Physics.TriggerPairCount);
        // Once a pair exists, both receivers get its enter, whatever each declared. With
        // `Declared` against `Everything` and nothing carried, the `EveryLog` causes the pair, and
        // the `MarkLog` is still expected to count 1. A side without a receiver has a null log and
        // is expected to give 0.
        int enters = heard ? 1 : 0;
        Assert.Equal(volumeLog is null ? 0 : enters, volumeLog?.Count ?? 0);
        Assert.Equal(moverLog is null ? 0 : enters, moverLog?.Count ?? 0);
    }

    [Fact]
    public void A_partner_added_mid_overlap_begins_the_pair_with_an_enter_and_its_removal_ends_it_with_an_exit()
    {
        var scene = new PhysicsScene();
        var (volume, mover) = Overlapping(scene);
        var log = volume.AddBehaviour<MarkLog>();
        scene.Host.Step(3);
        // The overlap is already there, but the mover carries no `Mark`, so these three frames
        // must leave no event that could be confused with the later enter.
        Assert.Empty(log.Events);

        var mark = mover.AddBehaviour<Mark>();
        scene.Host.Step(2);
        // Frames are numbered from 1, so after 3 + 2 steps the count is 5 and the enter belongs to
        // frame 4, the first one after the `Mark` was added. `Destroy` comes before frame 6, and
        // the exit is expected in frame 7, which is 4 + 3.
        int entered = scene.World.Clock.FrameCount - 1;
        mark.Destroy();
        scene.Host.Step(3);

        // The partner leaves its object at the end of the next frame: the frame after that ends the pair.
        Assert.Equal([("enter", entered), ("exit", entered + 3)], log.Events);
        Assert.Equal(0, scene.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_receiver_switched_off_hears_nothing_and_switched_on_hears_what_it_overlaps_unless_the_pair_went_on_for_the_other_side(bool otherSideListens)
    {
        var scene = new PhysicsScene();
        var (volume, mover) = Overlapping(scene);
        var log = volume.AddBehaviour<TriggerLog>();
        var other = otherSideListens ? mover.AddBehaviour<TriggerLog>() : null;
        scene.Host.Step(3);

        log.Enabled = false;
        scene.Host.Step(3);
        // With a listener on the mover the pair still has someone to hear it and stays; with none,
        // switching off the only receiver ends it.
        Assert.Equal(otherSideListens ? 1 : 0, scene.Physics.TriggerPairCount);
        log.Enabled = true;
        scene.Host.Step(3);

        // Off, it heard no exit; on again, a pair that had ended begins afresh.
        Assert.Equal(0, log.Exits);
        // If the pair lived on for the other side, switching back on brings no second enter, so
        // the count stays 1. If it had ended, the new pair adds one: 1 + 1 = 2.
        Assert.Equal(otherSideListens ? 1 : 2, log.Enters);
        Assert.Equal(otherSideListens ? 1 : 0, other?.Enters ?? 0);
        Assert.Equal(1, scene.Physics.TriggerPairCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_receiver_first_met_after_its_partner_in_a_step_hears_it_in_that_same_step(bool declared)
    {
        var scene = new PhysicsScene();

        // The partner joins the physics first, so it is gathered before the receiver's type is known.
        var mover = scene.Object("Mover", new Vector3(0.5f, 0, 0));
        PhysicsScene.Body(mover, kinematic: true);
        PhysicsScene.Sphere(mover, 0.5f);
        mover.AddBehaviour<Mark>();
        var volume = scene.Object("Volume", Vector3.Zero);
        PhysicsScene.Sphere(volume, 1f, trigger: true);
        FrameLog log = declared ? volume.AddBehaviour<MarkFrameLog>() : volume.AddBehaviour<AnyFrameLog>();

        scene.Host.Step(2);

        // Frame 1 is the first step. An enter in frame 2 would mean the partner was passed over
        // because the receiver's interest became known only after it was gathered.
        Assert.Equal([1], log.Frames);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_trigger_no_one_could_hear_is_met_where_it_is_now_once_its_partner_arrives(bool onBody, bool partnerWhereItIsNow)
    {
        var scene = new PhysicsScene();
        var volume = scene.Object("Volume", Vector3.Zero);
        if (onBody)
        {
            // Covers a volume moved through a kinematic body as well as one that has only a
            // collider.
            PhysicsScene.Body(volume, kinematic: true);
        }

        PhysicsScene.Sphere(volume, 1f, trigger: true);
        var log = volume.AddBehaviour<MarkLog>();

        // Nothing carries a Mark: the volume is left out of the steps while it moves away.
        scene.Host.Step(3);
        volume.Transform.Position = new Vector3(10f, 0, 0);
        scene.Host.Step(3);

        // The volume now sits at x = 10 with radius 1. A partner of radius 0.5 at 10.5 touches it,
        // while one at 0.5 touches only the place it left. An enter there would mean the step used
        // a stale position.
        var partner = scene.Object("Partner", partnerWhereItIsNow ? new Vector3(10.5f, 0, 0) : new Vector3(0.5f, 0, 0));
        PhysicsScene.Body(partner, kinematic: true);
        PhysicsScene.Sphere(partner, 0.5f);
        partner.AddBehaviour<Mark>();
        scene.Host.Step(2);

        Assert.Equal(partnerWhereItIsNow ? 1 : 0, log.Count);
        Assert.Equal(partnerWhereItIsNow ? 1 : 0, scene.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_declaration_without_a_partner_type_is_refused_with_the_receiver_named()
    {
        var scene = new PhysicsScene();
        var (volume, _) = Overlapping(scene);
        volume.AddBehaviour<EmptyDeclaration>();

        // The refusal comes when the host steps, not when the behaviour is added. `ThrowsAny`
        // accepts any exception type, and `ToString` includes inner exceptions, so the receiver's
        // name is found even if the error was wrapped.
        var error = Assert.ThrowsAny<Exception>(() => scene.Host.Step());

        Assert.Contains(nameof(EmptyDeclaration), error.ToString(), StringComparison.Ordinal);
    }

    /// <summary>A static trigger volume at the origin and a kinematic body inside it.</summary>
    private static (SceneObject Volume, SceneObject Mover) Overlapping(PhysicsScene scene)
    {
        var volume = scene.Object("Volume", Vector3.Zero);
        PhysicsScene.Sphere(volume, 1f, trigger: true);
        // The centres are 0.5 apart and the radii add up to 1.5, so the two overlap from the first
        // step on. The mover needs its body, because colliders without one do not report each
        // other.
        var mover = scene.Object("Mover", new Vector3(0.5f, 0, 0));
        PhysicsScene.Body(mover, kinematic: true);
        PhysicsScene.Sphere(mover, 0.5f);
        return (volume, mover);
    }

    /// <summary>Gives the object its receiver and what it carries; returns how many enters the receiver hears.</summary>
    private static IEnterCount? Equip(SceneObject obj, Receiver receiver, Carried carried)
    {
        // Added for its presence alone: a `Mark` has no hooks, and its type on the object is what
        // declared receivers look for.
        _ = carried switch
        {
            Carried.Mark => obj.AddBehaviour<Mark>(),
            Carried.DerivedMark => obj.AddBehaviour<DerivedMark>(),
            _ => null,
        };

        return receiver switch
        {
            Receiver.Declared => obj.AddBehaviour<MarkLog>(),
            Receiver.Everything => obj.AddBehaviour<EveryLog>(),
            _ => null,
        };
    }

    /// <summary>
    /// Lets the theory read either kind of receiver without knowing which one `Equip` added.
    /// </summary>
    private interface IEnterCount
    {
        int Count { get; }
    }

    /// <summary>A partner type: the declared receivers look for it.</summary>
    private class Mark : Behaviour
    {
    }

    private sealed class DerivedMark : Mark
    {
    }

    [HearsTriggersFrom(typeof(Mark))]
    private sealed class MarkLog : Behaviour, IEnterCount
    {
        public List<(string Kind, int Frame)> Events { get; } = [];

        /// <summary>
        /// Counts exits as well as enters, so it equals the number of enters only while no pair has
        /// ended, as in the tests that read it.
        /// </summary>
        public int Count => Events.Count;

        protected internal override void OnTriggerEnter(Collider other) => Events.Add(("enter", World.Clock.FrameCount));

        protected internal override void OnTriggerExit(Collider other) => Events.Add(("exit", World.Clock.FrameCount));
    }

    private sealed class EveryLog : Behaviour, IEnterCount
    {
        public int Count { get; private set; }

        protected internal override void OnTriggerEnter(Collider other) => Count++;
    }

    /// <summary>Records the frames of the enters it hears.</summary>
    private abstract class FrameLog : Behaviour
    {
        /// <summary>
        /// Keeps the frame of each enter, so a test can tell a late delivery from a timely one,
        /// which a plain count would hide.
        /// </summary>
        public List<int> Frames { get; } = [];

        protected internal override void OnTriggerEnter(Collider other) => Frames.Add(World.Clock.FrameCount);
    }

    /// <summary>
    /// Shares its hook with `AnyFrameLog` and differs only by the declaration, so a difference
    /// between the two cases can come only from the declared interest.
    /// </summary>
    [HearsTriggersFrom(typeof(Mark))]
    private sealed class MarkFrameLog : FrameLog
    {
    }

    private sealed class AnyFrameLog : FrameLog
    {
    }

    /// <summary>
    /// The attribute is present but names no type, which is a different case from having no
    /// attribute at all.
    /// </summary>
    [HearsTriggersFrom]
    private sealed class EmptyDeclaration : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other)
        {
        }
    }
}
