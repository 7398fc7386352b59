/*
 * Checks that a removed copy of a level template can serve a later spawn as if newly built. Probe
 * behaviours hold several kinds of state and write their hooks to one static log. The tests spawn
 * a copy, use or alter it, destroy it and step so that the removal happens, then spawn again and
 * compare identity, values, log and leftovers. Others cover copies that must not be reused, and
 * timers, tweens, triggers or old handles that cross from one life to the next.
 */
using System.Numerics;
using R3;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Levels;
using Vexo.Engine.Physics;
using Vexo.Engine.Reactive;
using Vexo.Engine.Tests.Levels;
using Vexo.Engine.Tweening;

namespace Vexo.Engine.Tests.Core;

/// <summary>A behaviour with every kind of state a reused copy must get back fresh, and a log of its hooks.</summary>
public sealed class ReuseProbe : Behaviour
{
    /// <summary>
    /// Static, so it is shared by the probes and by ReuseTicker, and outlives a test. The test
    /// class clears it before each test, and xUnit runs the tests of one class one after another.
    /// </summary>
    public static readonly List<string> Log = [];

    /// <summary>
    /// The initializer gives 3 and the template gives 5, so a check for 5 tells a full reset from
    /// one that merely reran the initializer.
    /// </summary>
    [LevelField]
    private int _value = 3;

    /// <summary>
    /// The references are readonly, but what they hold can change: list items, subscribers, the
    /// current value and array slots. Those contents must return to the state of a new copy.
    /// </summary>
    private readonly List<int> _seen = [];
    private readonly Publisher<int> _events = new();
    private readonly ReactiveValue<int> _level = new(1);
    private readonly int[] _slots = [7, 8];
    private float _hits;
    private int _frames;
    private int _streamFrames;

    public int Value => _value;

    public float Hits => _hits;

    public List<int> Seen => _seen;

    public int[] Slots => _slots;

    public Publisher<int> Events => _events;

    public ReactiveValue<int> Level => _level;

    public int EnterCount { get; private set; }

    public int ExitCount { get; private set; }

    /// <summary>
    /// Moves the fields off their starting values, for instance _value from 5 to 99, the first slot
    /// from 7 to 0 and the level from 1 to 4, so that a field left alone by the reset shows up.
    /// </summary>
    public void Scribble()
    {
        _value = 99;
        _hits = 5f;
        _seen.Add(1);
        _slots[0] = 0;
        _level.Value = 4;
    }

    protected internal override void OnCreated()
    {
        Log.Add($"{SceneObject.Name}:created@{World.Clock.FrameCount}");
        // A subscription made on creation, tied to the object: made again by every life, ended by each.
        Observable.Interval(TimeSpan.FromSeconds(10), World.Clock).Subscribe(this, static (_, p) => p._hits++).AddTo(this);
        SceneObject.EveryFrame.Subscribe(this, static (_, p) => p._streamFrames++).AddTo(this);
    }

    protected internal override void OnFrame() => _frames++;

    protected internal override void OnFirstFrame() => Log.Add($"{SceneObject.Name}:first@{World.Clock.FrameCount}");

    /// <summary>
    /// Logs the hook count and the stream count side by side. 3/3 means that both ran in each of
    /// three frames and that both began the life at zero.
    /// </summary>
    protected internal override void OnDestroyed() => Log.Add($"{SceneObject.Name}:destroyed@{World.Clock.FrameCount} frames {_frames}/{_streamFrames}");

    protected internal override void OnTriggerEnter(Collider other) => EnterCount++;

    protected internal override void OnTriggerExit(Collider other) => ExitCount++;
}

/// <summary>Works through its object's frame stream alone, with no frame hook of its own.</summary>
public sealed class ReuseTicker : Behaviour
{
    private int _ticks;

    protected internal override void OnCreated() =>
        SceneObject.EveryFrame.Subscribe(this, static (_, t) => t._ticks++).AddTo(this);

    protected internal override void OnDestroyed() => ReuseProbe.Log.Add($"ticker {_ticks}");
}

/// <summary>Holds a level-set array that code may also replace, as a renderer's materials are.</summary>
public sealed class ArrayKeeper : Behaviour
{
    [LevelField(PrivateArray = true)]
    private int[] _numbers = [];

    public int[] Numbers => _numbers;

    /// <summary>
    /// Swaps the array itself, whereas a write through Numbers changes the contents of the current
    /// one. The test of private arrays uses both.
    /// </summary>
    public void Replace(int[] numbers) => _numbers = numbers;
}

/// <summary>Holds an object its constructor made and shares with nobody: a template with one is never reused.</summary>
public sealed class Unresettable : Behaviour
{
    private readonly object _own = new();

    public object Own => _own;
}

public sealed class ReusedCopyTests : IDisposable
{
    /// <summary>
    /// The parts start in different states: a scaled root with a trigger, an arm off the origin
    /// with a disabled behaviour, an inactive child and a child that works through its stream. A
    /// reused copy has to return to each of them.
    /// </summary>
    private const string Template = """
        {
          "template": "Probe",
          "root": {
            "name": "Probe",
            "scale": [2, 2, 2],
            "behaviours": [
              { "type": "ReuseProbe", "fields": { "_value": 5 } },
              { "type": "SphereCollider", "fields": { "_isTrigger": true, "_radius": 0.5 } },
            ],
            "children": [
              { "name": "Arm", "position": [0, 1, 0], "behaviours": [ { "type": "SampleHealth", "enabled": false } ] },
              { "name": "Hidden", "active": false },
              { "name": "Ticker", "behaviours": [ { "type": "ReuseTicker" } ] },
            ],
          },
        }
        """;

    private readonly LevelFiles _files = new();
    private readonly HeadlessHost _host = new();
    private readonly LevelTemplate _template;

    /// <summary>
    /// The host and template are new for each test, but the log is static and would still hold the
    /// entries of the test before.
    /// </summary>
    public ReusedCopyTests()
    {
        ReuseProbe.Log.Clear();
        _template = LevelLoader.LoadTemplateFile(_files.Write("Probe.template.json", Template), LevelFiles.Types);
    }

    private World World => _host.World;

    public void Dispose() => _files.Dispose();

    [Fact]
    public void A_handle_kept_from_an_earlier_life_ends_nothing_of_the_next_lifes_frame_subscription()
    {
        // The object's end closes the subscription without its handle; the next life's subscription of the same
        // callback may be served by the same sink, which that old handle must no longer reach.
        Action<Unit, List<int>> tick = static (_, log) => log.Add(log.Count);
        var first = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        var before = new List<int>();
        // The arm's stream is used because nothing in the template subscribes there, which leaves
        // this subscription alone on it.
        var kept = first.Transform.Find("Arm")!.SceneObject.EveryFrame.Subscribe(before, tick);
        _host.Step();
        first.Destroy();
        _host.Step();

        var again = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        var after = new List<int>();
        again.Transform.Find("Arm")!.SceneObject.EveryFrame.Subscribe(after, tick);
        // Disposed after the new subscription is in place, when a stale handle could do harm. The
        // callback logs the list's length, so two more steps must give 0 and 1.
        kept.Dispose();
        _host.Step(2);

        Assert.Same(first, again);
        Assert.Equal([0], before);
        Assert.Equal([0, 1], after);
    }

    [Fact]
    public void A_removed_copy_comes_back_with_the_template_values_and_a_new_copy_state()
    {
        var first = _template.Spawn(World, new Vector3(1, 0, 0), Quaternion.Identity);
        _host.Step(2);
        var probe = first.GetBehaviour<ReuseProbe>()!;
        var arm = first.Transform.Find("Arm")!;
        var parent = World.CreateObject("Holder");
        probe.Scribble();
        // Still open when the copy is destroyed, so the reset has to drop a subscriber that the
        // copy did not make itself.
        using var outsider = probe.Events.Subscribe(_ => { });
        first.Name = "Renamed";
        // The holder stays alive, so the copy must come back detached from it, without a parent.
        first.Transform.SetParent(parent.Transform, keepWorldPlacement: true);
        first.Transform.LocalScale = Vector3.One;
        arm.LocalPosition = new Vector3(5, 5, 5);
        arm.SceneObject.GetBehaviour<SampleHealth>()!.Enabled = true;
        first.Transform.Find("Hidden")!.SceneObject.SetActive(true);
        probe.Enabled = false;
        first.Destroy();
        _host.Step();

        var again = _template.Spawn(World, new Vector3(0, 0, 3), Quaternion.Identity);

        // Because the same object returns, arm and probe, fetched in the first life, now show the
        // second one, and the checks below read the reset state through them.
        Assert.Same(first, again);
        Assert.False(again.IsDestroyed);
        Assert.False(again.IsRemoved);
        Assert.Contains(again, World.Objects);
        Assert.Equal("Probe", again.Name);
        Assert.Null(again.Transform.Parent);
        // Position comes from the new spawn call, while the scale below and the arm's local
        // position come from the template.
        Assert.Equal(new Vector3(0, 0, 3), again.Transform.Position);
        Assert.Equal(new Vector3(2, 2, 2), again.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 1, 0), arm.LocalPosition);
        Assert.False(arm.SceneObject.GetBehaviour<SampleHealth>()!.Enabled);
        Assert.False(again.Transform.Find("Hidden")!.SceneObject.IsActiveSelf);
        Assert.True(probe.Enabled);
        Assert.Equal(5, probe.Value);
        Assert.Equal(0f, probe.Hits);
        Assert.Empty(probe.Seen);
        Assert.Equal([7, 8], probe.Slots);
        Assert.Equal(1, probe.Level.Value);
        Assert.False(probe.Events.HasObservers);
    }

    [Fact]
    public void Every_life_of_a_copy_runs_the_hooks_a_new_copy_runs_at_the_same_frames()
    {
        for (int life = 0; life < 3; life++)
        {
            var copy = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
            _host.Step(3);
            copy.Destroy();
            _host.Step();
        }

        // Frames 1-3 alive (three frame hooks and three frame-stream calls), destroyed in 4; 5-7, 8; 9-11, 12.
        Assert.Equal(
            [
                "Probe:created@0", "Probe:first@1", "Probe:destroyed@4 frames 3/3", "ticker 3",
                "Probe:created@4", "Probe:first@5", "Probe:destroyed@8 frames 3/3", "ticker 3",
                "Probe:created@8", "Probe:first@9", "Probe:destroyed@12 frames 3/3", "ticker 3",
            ],
            ReuseProbe.Log);
        // Read after the third life has ended: the probe's ten-second interval has not fired by
        // then, so a zero timer count means that the removal ended it.
        var counters = World.Diagnostics.Read();
        Assert.Equal((0, 0), (counters.ObjectSubscriptions, counters.Timers));
    }

    [Fact]
    public void A_templates_spawn_stream_hears_every_copy_new_or_reused_after_its_creation_hooks()
    {
        var heard = new List<(SceneObject Copy, string LastLog)>();
        // The last log line is stored at the moment of the notice. That it is the copy's created
        // entry shows the creation hooks ran before the stream was told.
        using var watch = _template.Spawned.Subscribe(copy => heard.Add((copy, ReuseProbe.Log[^1])));
        var spawned = new List<SceneObject>();
        for (int life = 0; life < 2; life++)
        {
            spawned.Add(_template.Spawn(World, Vector3.Zero, Quaternion.Identity));
            _host.Step();
            spawned[^1].Destroy();
            _host.Step();
        }

        // The two entries are the same object, so the stream has to report the reused copy a
        // second time rather than once per object.
        Assert.Equal(spawned, heard.Select(h => h.Copy));
        Assert.Same(spawned[0], spawned[1]);
        Assert.Equal(["Probe:created@0", "Probe:created@2"], heard.Select(h => h.LastLog));
    }

    [Fact]
    public void A_copy_removed_before_its_first_frame_starts_once_in_its_next_life_and_a_frame_after_its_spawn()
    {
        // Spawned and destroyed in the update of frame 1: its first-frame entry is still waiting at the removal.
        var spawner = World.CreateObject("Spawner").AddBehaviour<FrameAction>();
        spawner.AtFrame = 1;
        // The destroy follows the spawn within one update, so the copy gets its created and
        // destroyed hooks in frame 1 but no frame, hence 0/0.
        spawner.Action = a => a.World.Destroy(_template.Spawn(a.World, Vector3.Zero, Quaternion.Identity));
        _host.Step();

        // Spawned again by a timer of the next frame's clock stage, before that frame's first-frame hooks.
        World.Clock.After(0, _template, static t => ((LevelTemplate)t!).Spawn(World.Current!, Vector3.Zero, Quaternion.Identity));
        _host.Step(3);

        // A first-frame entry left over from the first life would give first@2, or a second first
        // entry. The second life, created in frame 2, must start once, in frame 3.
        Assert.Equal(["Probe:created@1", "Probe:destroyed@1 frames 0/0", "ticker 0", "Probe:created@2", "Probe:first@3"], ReuseProbe.Log);
    }

    [Theory]
    [InlineData("a part destroyed alone")]
    [InlineData("a part moved out")]
    [InlineData("a behaviour added")]
    [InlineData("a behaviour destroyed")]
    public void A_copy_whose_shape_changed_after_its_build_is_not_reused(string change)
    {
        var copy = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        _host.Step();
        var arm = copy.Transform.Find("Arm")!;
        switch (change)
        {
            case "a part destroyed alone":
                arm.SceneObject.Destroy();
                // Stepping here completes the part's own removal before the whole copy is
                // destroyed, so the two are separate events.
                _host.Step();
                break;
            case "a part moved out":
                // The arm is now a root of its own, so destroying the copy no longer takes it
                // along.
                arm.SetParent(null, keepWorldPlacement: true);
                break;
            case "a behaviour added":
                arm.SceneObject.AddBehaviour<Marker>();
                break;
            default:
                arm.SceneObject.GetBehaviour<SampleHealth>()!.Destroy();
                _host.Step();
                break;
        }

        copy.Destroy();
        _host.Step();

        var next = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(copy, next);
        // The next copy has its three children, so it was built whole and not from the altered
        // one.
        Assert.Equal(3, next.Transform.ChildCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_private_array_from_level_data_is_each_copys_own_and_comes_back_refilled(bool reusable)
    {
        // The second behaviour decides the case: with Unresettable in it the template's copies are
        // not reused, while SampleHealth leaves them reusable.
        string type = reusable ? "SampleHealth" : "Unresettable";
        // The raw string opens with two dollar signs, so single braces are plain JSON and just the
        // doubled ones insert the type.
        var template = LevelLoader.LoadTemplateFile(_files.Write("Keeper.template.json", $$"""
            { "template": "Keeper", "root": { "name": "Keeper", "behaviours": [
              { "type": "ArrayKeeper", "fields": { "_numbers": [1, 2, 3] } },
              { "type": "{{type}}" } ] } }
            """), LevelFiles.Types);
        var a = template.Spawn(World, Vector3.Zero, Quaternion.Identity).GetBehaviour<ArrayKeeper>()!;
        var b = template.Spawn(World, Vector3.Zero, Quaternion.Identity).GetBehaviour<ArrayKeeper>()!;
        var own = a.Numbers;
        // Compared before the arrays are altered, since b gets a different array two lines below.
        bool shared = ReferenceEquals(own, b.Numbers);
        own[0] = 9;
        b.Replace([4]);
        // Only a is removed. In the reusable case c can therefore be a but not b, whose replaced
        // array must stay as it is.
        a.SceneObject.Destroy();
        _host.Step();

        var c = template.Spawn(World, Vector3.Zero, Quaternion.Identity).GetBehaviour<ArrayKeeper>()!;

        Assert.False(shared);
        Assert.NotSame(b.Numbers, c.Numbers);
        Assert.Equal([4], b.Numbers);
        Assert.Equal([1, 2, 3], c.Numbers);
        Assert.Equal(reusable, ReferenceEquals(a, c));
        // When reused, the same array comes back refilled, from 9, 2, 3 to 1, 2, 3. Otherwise c
        // has an array of its own with the same numbers.
        Assert.Equal(reusable, ReferenceEquals(own, c.Numbers));
    }

    [Fact]
    public void Objects_parented_into_a_copy_go_with_it_and_both_copies_come_back_apart()
    {
        var host = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        var stuck = _template.Spawn(World, new Vector3(4, 0, 0), Quaternion.Identity);
        _host.Step();
        // One copy now hangs inside another, so destroying the outer one removes both in the same
        // pass.
        stuck.Transform.SetParent(host.Transform.Find("Arm"), keepWorldPlacement: true);
        host.Destroy();
        _host.Step();

        Assert.True(stuck.IsRemoved);
        var first = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        var second = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);

        // Compared as sets, because which of the two is handed out first does not matter.
        Assert.Equal(new HashSet<SceneObject> { host, stuck }, new HashSet<SceneObject> { first, second });
        Assert.Null(stuck.Transform.Parent);
        // A child left behind on the arm would leave the two copies tangled in their next lives.
        Assert.Equal(0, host.Transform.Find("Arm")!.ChildCount);
    }

    [Fact]
    public void A_tween_of_an_earlier_life_does_not_move_the_copy_in_its_next_life()
    {
        var copy = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        var arm = copy.Transform.Find("Arm")!;
        // Two kinds of link to the copy: this tween works on a part's transform, the next one is
        // tied to the object by hand. Both last 5 s, so they are far from done after three steps.
        World.Tweens().Position(arm, new Vector3(0, 10, 0), 5f);
        World.Tweens().Float(0f, 1f, 5f, static _ => { }).TiedTo(copy);
        _host.Step(3);
        copy.Destroy();
        _host.Step();

        // Between the removal and the tween stage of the next frame, the copy is spawned again.
        World.Clock.After(0, _template, static t => ((LevelTemplate)t!).Spawn(World.Current!, Vector3.Zero, Quaternion.Identity));
        _host.Step(2);

        Assert.False(copy.IsDestroyed);
        // The arm sits at its template position, with no trace of the move towards a height of 10.
        Assert.Equal(new Vector3(0, 1, 0), arm.LocalPosition);
        Assert.Equal(0, World.Tweens().RunningCount);
    }

    [Fact]
    public void A_copy_removed_inside_a_trigger_reports_no_exit_and_meets_it_again_with_one_enter()
    {
        // The zone stays at the origin, where the copy is spawned, so the two overlap from the
        // start and the probe counts one enter.
        var zone = World.CreateObject("Zone");
        zone.AddBehaviour<BoxCollider>().IsTrigger = true;
        var body = zone.AddBehaviour<RigidBody>();
        body.IsKinematic = true;
        var copy = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        _host.Step(3);
        var probe = copy.GetBehaviour<ReuseProbe>()!;
        Assert.Equal(1, probe.EnterCount);

        copy.Destroy();
        _host.Step();
        var far = _template.Spawn(World, new Vector3(50, 0, 0), Quaternion.Identity);
        _host.Step(3);
        Assert.Same(copy, far);
        // The enter count of the first life is gone, and the lost overlap is not reported as an
        // exit in the new life, which begins 50 units away.
        Assert.Equal((0, 0), (probe.EnterCount, probe.ExitCount));

        far.Transform.Position = Vector3.Zero;
        _host.Step(3);
        // Moving back in counts as a fresh meeting: a remembered overlap would leave the enter
        // count at 0, and a doubled one would raise it to 2.
        Assert.Equal((1, 0), (probe.EnterCount, probe.ExitCount));
    }

    // Few removals leave the list uncompacted until it is read; many compact it in the removal pass.
    [Theory]
    [InlineData(6)]
    [InlineData(400)]
    public void Objects_and_searches_show_the_live_objects_in_creation_order_across_removals_and_reuse(int plain)
    {
        var expected = new List<SceneObject>();
        for (int i = 0; i < plain; i++)
        {
            expected.Add(World.CreateObject($"Plain{i}"));
        }

        var copies = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            copies.Add(_template.Spawn(World, Vector3.Zero, Quaternion.Identity));
        }

        _host.Step();
        // Removes the plain objects with even numbers, so the gaps lie between live ones: of six,
        // Plain1, Plain3 and Plain5 remain.
        for (int i = 0; i < plain; i += 2)
        {
            expected[i].Destroy();
        }

        copies[0].Destroy();
        _host.Step();

        // Searched before anything reads the list: the removed copy is not found.
        var found = new List<ReuseProbe>();
        World.FindAll(found);
        Assert.Equal([copies[1], copies[2]], found.Select(p => p.SceneObject));

        var again = _template.Spawn(World, Vector3.Zero, Quaternion.Identity);
        Assert.Same(copies[0], again);
        found.Clear();
        World.FindAll(found);
        // The reused copy was the first one created, yet it now comes last: its place follows from
        // its latest spawn.
        Assert.Equal([copies[1], copies[2], again], found.Select(p => p.SceneObject));

        var live = expected.Where(o => !o.IsRemoved).ToList();
        foreach (var copy in (SceneObject[])[copies[1], copies[2], again])
        {
            // A copy's root comes before its children, and its whole tree before the next copy's,
            // matching the order in which the parts are created.
            live.Add(copy);
            live.AddRange(copy.Transform.Children.Select(c => c.SceneObject));
        }

        Assert.Equal(live.Select(o => o.Name), World.Objects.Select(o => o.Name));
        // The copies share their names, so the names alone cannot tell one from another; this
        // compares the objects themselves.
        Assert.Equal(live, World.Objects);
    }
}
