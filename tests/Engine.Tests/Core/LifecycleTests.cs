/*
 * Pins down when objects and behaviours start, update, pause and go, and in which order. The tests
 * build small scenes in a headless world, step it frame by frame, and compare a shared log whose
 * entries carry the frame number. Helpers attach logging behaviours, while action behaviours make
 * changes from inside a hook, where the position in the pass matters. Further tests cover
 * searches, code-built templates, and the subscriptions and routines that end with their owner.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;

namespace Vexo.Engine.Tests.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the world, its frame count and the
    /// log start fresh.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = [];

    private World World => _host.World;

    /// <summary>
    /// Outside a creation batch the creation hook runs inside AddBehaviour, before the log is
    /// assigned. Its entry therefore goes to the recorder's own initial list and is missing from
    /// the shared log.
    /// </summary>
    private Recorder Make(string name, Transform? parent = null)
    {
        var recorder = World.CreateObject(name, parent).AddBehaviour<Recorder>();
        recorder.Log = _log;
        return recorder;
    }

    [Fact]
    public void Hooks_run_in_order_creation_first_frame_per_frame_destroyed()
    {
        var a = Make("A");
        _host.Step(2);
        // Called between frames 2 and 3, the destroy is carried out by the next step, hence
        // destroyed@3 with no frame@3 before it.
        a.SceneObject.Destroy();
        _host.Step();

        // Creation ran before the log was swapped in; the rest follows frame by frame.
        Assert.Equal(["A:first@1", "A:frame@1", "A:frame@2", "A:destroyed@3"], _log);
        Assert.True(a.SceneObject.IsRemoved);
    }

    [Fact]
    public void Creation_hooks_of_a_batch_run_after_the_whole_tree_is_built()
    {
        var seen = new List<string>();
        // The batch holds creation hooks back until it is disposed. That leaves time to assign the
        // logs, so the created entries do reach the list here, parent first.
        using (World.BeginCreationBatch())
        {
            var parent = World.CreateObject("Parent");
            parent.AddBehaviour<Recorder>().Log = seen;
            var child = World.CreateObject("Child", parent.Transform);
            child.AddBehaviour<Recorder>().Log = seen;
            Assert.Empty(seen);
        }

        Assert.Equal(["Parent:created", "Child:created"], seen);
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame_and_liveness_ends_at_once()
    {
        var victim = Make("Victim");
        // Both flags start as true and must end as false, so the test also fails if the action
        // never runs.
        bool liveAfterCall = true;
        bool removedDuringFrame = true;
        var killer = World.CreateObject("Killer").AddBehaviour<FrameAction>();
        killer.AtFrame = 2;
        killer.Action = _ =>
        {
            victim.SceneObject.Destroy();
            // Liveness has to be read inside the action: after the step the victim is removed
            // anyway, and the check would prove nothing about the moment of the call.
            liveAfterCall = SceneObject.IsAlive(victim.SceneObject) || Behaviour.IsAlive(victim);
            removedDuringFrame = victim.SceneObject.IsRemoved;
        };

        _host.Step(2);

        Assert.False(liveAfterCall);
        Assert.False(removedDuringFrame);
        Assert.True(victim.SceneObject.IsRemoved);
        Assert.DoesNotContain(victim.SceneObject, World.Objects);
        // Created before the killer, the victim had its update in frame 2 before the destroy call.
        Assert.Equal(["Victim:first@1", "Victim:frame@1", "Victim:frame@2", "Victim:destroyed@2"], _log);
    }

    [Fact]
    public void An_object_destroyed_before_its_turn_skips_that_update()
    {
        // The killer is created first, so its update in frame 2 comes before the victim's. The
        // victim loses frame@2 but still gets its destroyed hook at the end of that frame.
        var killer = World.CreateObject("Killer").AddBehaviour<FrameAction>();
        var victim = Make("Victim");
        killer.AtFrame = 2;
        killer.Action = _ => victim.SceneObject.Destroy();

        _host.Step(2);

        Assert.Equal(["Victim:first@1", "Victim:frame@1", "Victim:destroyed@2"], _log);
    }

    [Fact]
    public void Destroying_a_parent_destroys_its_children()
    {
        var parent = Make("Parent");
        var child = Make("Child", parent.Transform);
        _host.Step();
        _log.Clear();

        parent.SceneObject.Destroy();

        // Checked before the next step: the child stops being live with the call on its parent,
        // though its removal waits for frame 2.
        Assert.False(child.SceneObject.IsLive);
        _host.Step();
        Assert.Contains("Child:destroyed@2", _log);
        Assert.True(child.SceneObject.IsRemoved);
    }

    [Fact]
    public void Objects_created_during_a_frame_start_in_the_next_frame()
    {
        var spawner = World.CreateObject("Spawner").AddBehaviour<FrameAction>();
        spawner.AtFrame = 1;
        // The object is made during the update of frame 1, and neither of its hooks runs in that
        // frame. Both come in frame 2, the first-frame hook ahead of the frame hook.
        spawner.Action = _ => Make("Spawned");

        _host.Step(2);

        Assert.Equal(["Spawned:first@2", "Spawned:frame@2"], _log);
    }

    [Fact]
    public void A_frame_stream_made_during_the_update_runs_from_its_objects_turn_in_creation_order()
    {
        var behind = World.CreateObject("Behind");
        var hook = World.CreateObject("Hook").AddBehaviour<FrameAction>();
        var ahead = World.CreateObject("Ahead");
        Make("Last");
        // In frame 2 the order of turns is Behind, Hook, Ahead, Last. Ahead's new stream therefore
        // fires in frame 2 before Last, while Behind's waits for frame 3 and then leads.
        hook.AtFrame = 2;
        hook.Action = _ =>
        {
            // The pass has gone by the older object this frame; the newer one is still to come.
            behind.EveryFrame.Subscribe(this, static (_, t) => t._log.Add("Behind:stream@" + t.World.Clock.FrameCount)).AddTo(behind);
            ahead.EveryFrame.Subscribe(this, static (_, t) => t._log.Add("Ahead:stream@" + t.World.Clock.FrameCount)).AddTo(ahead);
        };

        _host.Step(3);

        Assert.Equal(["Last:first@1", "Last:frame@1", "Ahead:stream@2", "Last:frame@2", "Behind:stream@3", "Ahead:stream@3", "Last:frame@3"], _log);
    }

    [Fact]
    public void A_frame_hook_added_to_an_older_object_runs_before_newer_objects()
    {
        var old = World.CreateObject("Old");
        Make("New");
        _host.Step();

        // The behaviour is newer than New's, but its object is older. Frame 2 lists Old before
        // New, so the object's age decides the turn, not the time the behaviour was added.
        var late = old.AddBehaviour<Recorder>();
        late.Log = _log;
        _host.Step(2);

        Assert.Equal(["New:first@1", "New:frame@1", "Old:first@2", "Old:frame@2", "New:frame@2", "Old:frame@3", "New:frame@3"], _log);
    }

    [Fact]
    public void An_objects_frame_hooks_run_in_behaviour_order_as_they_start_and_go()
    {
        // One hooked behaviour runs alone, a second joins it, the first goes, a third joins; on another object the
        // only one goes and a new one takes its place.
        var obj = World.CreateObject("Shared");
        var a = Hook(obj, "a");
        var single = World.CreateObject("Single");
        var x = Hook(single, "x");
        _host.Step();
        Hook(obj, "b");
        _host.Step();
        // Both behaviours go between frames 2 and 3. Frame 3 then holds b alone, and Single has no
        // hook left until y arrives for frame 4.
        a.Destroy();
        x.Destroy();
        _host.Step();
        Hook(obj, "c");
        Hook(single, "y");
        _host.Step();

        Assert.Equal(["a@1", "x@1", "a@2", "b@2", "x@2", "b@3", "b@4", "c@4", "y@4"], _log);
    }

    /// <summary>
    /// The name and log are set after AddBehaviour, which is early enough because NamedHook writes
    /// only from its frame hook.
    /// </summary>
    private NamedHook Hook(SceneObject obj, string name)
    {
        var hook = obj.AddBehaviour<NamedHook>();
        hook.Name = name;
        hook.Log = _log;
        return hook;
    }

    private sealed class NamedHook : Behaviour
    {
        public string Name { get; set; } = "";

        public List<string> Log { get; set; } = [];

        protected internal override void OnFrame() => Log.Add($"{Name}@{World.Clock.FrameCount}");
    }

    [Fact]
    public void Subscriptions_and_timers_bound_to_a_destroyed_object_end()
    {
        var obj = World.CreateObject("Owner");
        int frames = 0;
        int ticks = 0;
        obj.EveryFrame.Subscribe(_ => frames++).AddTo(obj);
        Observable.Interval(TimeSpan.FromSeconds(0.1), World.Clock).Subscribe(_ => ticks++).AddTo(obj);
        _host.Advance(0.5);
        // Both counters must have moved first; otherwise the later comparisons would hold
        // trivially at zero.
        Assert.True(frames > 0 && ticks > 0);
        int framesBefore = frames, ticksBefore = ticks;

        obj.Destroy();
        _host.Advance(1);

        Assert.Equal(framesBefore, frames);
        Assert.Equal(ticksBefore, ticks);
        // A zero count shows that the interval's timer was taken off the clock, not merely
        // silenced.
        Assert.Equal(0, World.Clock.PendingTimerCount);
    }

    [Fact]
    public void Destroying_a_single_behaviour_keeps_its_object()
    {
        var obj = World.CreateObject("Host");
        var keep = obj.AddBehaviour<Recorder>();
        keep.Log = _log;
        var drop = obj.AddBehaviour<Marker>();
        _host.Step();

        drop.Destroy();

        Assert.False(Behaviour.IsAlive(drop));
        // The lookup already misses the behaviour before any step has run, while the object and
        // its recorder go on into frame 2.
        Assert.Null(obj.GetBehaviour<Marker>());
        _host.Step();
        Assert.True(obj.IsLive);
        Assert.Contains("Host:frame@2", _log);
    }

    [Fact]
    public void Find_first_of_type_sees_only_active_enabled_behaviours()
    {
        // Three ways to be out of a search: the object itself is inactive, the behaviour is
        // disabled, or a parent is inactive while the object's own switch is still on.
        var inactive = World.CreateObject("Inactive");
        inactive.AddBehaviour<Marker>();
        inactive.SetActive(false);
        var disabled = World.CreateObject("Disabled").AddBehaviour<Marker>();
        disabled.Enabled = false;
        var parentOff = World.CreateObject("ParentOff");
        World.CreateObject("UnderInactive", parentOff.Transform).AddBehaviour<Marker>();
        parentOff.SetActive(false);
        Assert.Null(World.FindFirst<Marker>());

        var active = World.CreateObject("Active").AddBehaviour<Marker>();

        Assert.Same(active, World.FindFirst<Marker>());
    }

    [Fact]
    public void Behaviours_in_children_come_in_hierarchy_order_and_skip_inactive_unless_asked()
    {
        var root = World.CreateObject("Root");
        var a = World.CreateObject("A", root.Transform);
        var a1 = World.CreateObject("A1", a.Transform);
        var b = World.CreateObject("B", root.Transform);
        // The behaviours are added in the order B, A1, A, so a result in the order A, A1, B cannot
        // come from the order in which they were added. Target remembers the object for the name
        // check.
        foreach (var o in new[] { b, a1, a })
        {
            o.AddBehaviour<Marker>().Target = o;
        }

        b.SetActive(false);
        var found = new List<Marker>();
        root.GetBehavioursInChildren(found);
        Assert.Equal(["A", "A1"], found.Select(m => m.Target!.Name));

        found.Clear();
        root.GetBehavioursInChildren(found, includeInactive: true);
        Assert.Equal(["A", "A1", "B"], found.Select(m => m.Target!.Name));
        // The root carries no Marker, so the first match going down the hierarchy is the one on A.
        Assert.Same(a, root.GetBehaviourInChildren<Marker>()!.Target);
    }

    [Fact]
    public void Pause_changes_reach_every_active_behaviour()
    {
        Make("A");
        var off = Make("Off");
        off.SceneObject.SetActive(false);
        _host.Step();
        // Clearing drops the entries of the first frame, leaving just the pause calls to compare.
        // They arrive without a step in between, and the inactive object adds none.
        _log.Clear();

        World.SetPaused(true);
        World.SetPaused(false);

        Assert.Equal(["A:pause=True", "A:pause=False"], _log);
    }

    [Fact]
    public void A_template_copy_resolves_references_to_its_own_parts()
    {
        // The delegate runs for each spawn and builds both objects anew, so Target points at the
        // part made in the same run rather than at one shared between copies.
        var template = new CodeTemplate("Pair", static (world, parent) =>
        {
            var root = world.CreateObject("Root", parent);
            var part = world.CreateObject("Part", root.Transform);
            root.AddBehaviour<Marker>().Target = part;
            return root;
        });

        var first = template.Spawn(World, new Vector3(1, 0, 0), Quaternion.Identity);
        var second = template.Spawn(World, new Vector3(5, 0, 0), Quaternion.Identity);

        var firstTarget = first.GetBehaviour<Marker>()!.Target!;
        var secondTarget = second.GetBehaviour<Marker>()!.Target!;
        Assert.NotSame(firstTarget, secondTarget);
        Assert.Same(first.Transform, firstTarget.Transform.Parent);
        Assert.Same(second.Transform, secondTarget.Transform.Parent);
        // The part keeps its default local placement under the root, so its world position equals
        // the spawn position of its own copy.
        Assert.Equal(new Vector3(5, 0, 0), secondTarget.Transform.Position);
    }

    [Fact]
    public void Routines_wait_a_frame_on_null_and_test_wait_until_once_per_frame()
    {
        var owner = World.CreateObject("Owner").AddBehaviour<Marker>();
        var steps = new List<int>();
        int checks = 0;
        bool open = false;
        IEnumerator<object?> Body()
        {
            steps.Add(World.Clock.FrameCount);
            yield return null;
            steps.Add(World.Clock.FrameCount);
            // Counting inside the condition shows how often it is tested, apart from when it lets
            // the routine go on.
            yield return new WaitUntil(() => { checks++; return open; });
            steps.Add(World.Clock.FrameCount);
        }

        _host.Step();
        // The body runs up to its first yield within this call, so it records frame 1. Frame 2
        // resumes it after the null and reaches the wait, which holds through frame 4; once open
        // is set, frame 5 records the last step.
        owner.StartRoutine(Body());
        _host.Step(3);
        int checksBeforeOpen = checks;
        open = true;
        _host.Step(2);

        Assert.Equal([1, 2, 5], steps);
        // Frames 3 and 4 give two checks, and a third is allowed for a test made in frame 2, when
        // the wait begins.
        Assert.InRange(checksBeforeOpen, 2, 3);
    }

    [Fact]
    public void Routines_stop_with_their_owner()
    {
        var owner = World.CreateObject("Owner").AddBehaviour<Marker>();
        int count = 0;
        IEnumerator<object?> Body()
        {
            while (true)
            {
                count++;
                yield return null;
            }
        }

        owner.StartRoutine(Body());
        _host.Step(3);
        owner.SceneObject.Destroy();
        _host.Step(3);

        // One count comes from the start itself and three from the steps. The destroy comes before
        // the next step, so a fifth is never added.
        Assert.Equal(4, count);
        // The stopped routine must also leave the world's list, not just stay idle in it.
        Assert.Equal(0, World.Routines.Count);
    }

    [Fact]
    public void A_behaviour_switched_on_late_gets_its_first_frame_in_creation_order()
    {
        var early = Make("Early");
        early.SceneObject.SetActive(false);
        _host.Step(2);
        Assert.Empty(_log);

        Make("Late");
        // Early has missed two frames and had no first-frame hook yet. Switched on now, it starts
        // in frame 3 ahead of the younger Late, and both first-frame hooks run before either frame
        // hook.
        early.SceneObject.SetActive(true);
        _host.Step();

        Assert.Equal(["Early:first@3", "Late:first@3", "Early:frame@3", "Late:frame@3"], _log);
    }

    [Theory]
    [InlineData(true, "Target:first@1")]
    [InlineData(false, "Target:first@2")]
    public void A_first_frame_hook_that_switches_on_a_waiting_behaviour_starts_it_in_creation_order(bool switcherFirst, string expected)
    {
        // The data row picks who is older. With true, the switcher is created before the target
        // and has its turn first; with false, the line below the target's creation makes it, so
        // the target's turn has already passed.
        var switcher = switcherFirst ? World.CreateObject("Switcher").AddBehaviour<FirstFrameAction>() : null;
        var target = Make("Target");
        target.SceneObject.SetActive(false);
        switcher ??= World.CreateObject("Switcher").AddBehaviour<FirstFrameAction>();
        switcher.Action = _ => target.SceneObject.SetActive(true);

        // Switched on before its turn in the pass, it starts in that pass; after its turn, in the next frame's.
        _host.Step(2);

        // Only the frame of the first hook is compared, since the target's later frame entries
        // differ between the two rows.
        Assert.Equal(expected, _log.Find(static e => e.StartsWith("Target:first", StringComparison.Ordinal)));
    }
}
