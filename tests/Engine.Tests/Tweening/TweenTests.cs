/*
 * Drives the tween system in a headless world and checks the values tweens write, when their
 * completions run and which tweens stop early. Time moves only when a test calls Advance with
 * seconds or Step with frames; a frame is a sixtieth of a second, so 30 steps make half a second.
 * Tweens run inside those calls, so asserts placed before the first one check what happens at the
 * moment of creation. The later tests measure allocation and the reuse of ended tweens, where a
 * reference to an ended recyclable tween may come to stand for a new one.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Tweening;

namespace Vexo.Engine.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no tween carries over from one
    /// test to another.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private TweenSystem Tweens => _host.World.Tweens();

    [Fact]
    public void OutCubic_float_is_seven_eighths_of_the_way_at_half_time_and_ends_exactly()
    {
        // -1 lies outside the tween's range, so a setter that never ran cannot pass for a value.
        float value = -1f;
        bool completed = false;
        var tween = Tweens.Float(0f, 1f, 0.5f, v => value = v).WithEase(Ease.OutCubic).WhenCompleted(() => completed = true);

        _host.Advance(0.25);
        // OutCubic is 1 - (1 - t)^3; at t = 0.5 that is 1 - 0.125 = 0.875.
        Assert.Equal(0.875f, value, 3);
        Assert.False(completed);

        _host.Advance(0.25);
        // No tolerance here: the last write must be the end value itself, not a sum of frame times
        // that comes close.
        Assert.Equal(1f, value);
        Assert.True(completed);
        Assert.True(tween.IsCompleted);
        Assert.Equal(0, Tweens.RunningCount);
    }

    /// <summary>
    /// The in-out eases are sampled off their centre, where they would give 0.5 whatever their
    /// power: InOutQuad at 0.25 is 2 * 0.0625 = 0.125, and InOutCubic at 0.75 is 1 - 0.5^3 / 2 =
    /// 0.9375. The back and elastic eases overshoot, so values below 0 or above 1 are right for
    /// them.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0877f)]
    [InlineData(Ease.InBack, 0.5f, -0.0877f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.0156f)]
    public void Eases_start_at_zero_end_at_one_and_pass_their_midpoints(Ease ease, float t, float expected)
    {
        // Both ends are compared exactly, since a tween's first and last values rest on them; only
        // the midpoint has a tolerance.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        Assert.Equal(expected, Easing.Evaluate(ease, t), 3);
    }

    [Fact]
    public void Tween_tied_to_a_destroyed_object_stops_there_and_never_completes()
    {
        var obj = _host.World.CreateObject("Enemy");
        bool completed = false;
        Tweens.Scale(obj.Transform, Vector3.Zero, 1f).WithEase(Ease.Linear).TiedTo(obj).WhenCompleted(() => completed = true);
        _host.Advance(0.5);
        // Linear from 1 to 0 over one second gives 0.5 here. The transform can still be read after
        // the destroy, which lets the later assert show that nothing wrote to it again.
        var scaleAtDestroy = obj.Transform.LocalScale;

        obj.Destroy();
        _host.Advance(1);

        Assert.Equal(0.5f, scaleAtDestroy.X, 3);
        Assert.Equal(scaleAtDestroy, obj.Transform.LocalScale);
        Assert.False(completed);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void Tween_made_during_a_frame_with_zero_duration_applies_in_that_frame()
    {
        var obj = _host.World.CreateObject("Zone");
        var maker = obj.AddBehaviour<MakeOnFirstFrame>();
        // One step has to run the behaviour's first-frame hook, pick up the tween made there,
        // write its end value and complete it.
        _host.Step();

        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);
        Assert.True(maker.Completed);
    }

    [Fact]
    public void Start_value_given_is_applied_at_once_and_delay_holds_the_change()
    {
        var obj = _host.World.CreateObject("Turret");
        Tweens.Scale(obj.Transform, Vector3.One, 0.5f).StartingFrom(Vector3.Zero).WithDelay(1f).WithEase(Ease.Linear);
        // No frame has run yet, so this shows that StartingFrom writes its value during the call,
        // although the delay still has a second to go.
        Assert.Equal(Vector3.Zero, obj.Transform.LocalScale);

        _host.Advance(1);
        Assert.Equal(0f, obj.Transform.LocalScale.X, 4);
        _host.Advance(0.25);
        // A quarter second after the delay is half of the 0.5 second duration, so the scale is
        // halfway from 0 to 1.
        Assert.Equal(0.5f, obj.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Tween_without_a_start_value_starts_from_the_value_when_its_delay_ends()
    {
        var obj = _host.World.CreateObject("Enemy");
        Tweens.Scale(obj.Transform, Vector3.Zero, 1f).WithDelay(0.5f).WithEase(Ease.Linear);
        _host.Advance(0.25);
        // The delay has a quarter second left, so this new scale is the one the tween must start
        // from.
        obj.Transform.LocalScale = new Vector3(4f);

        _host.Advance(0.75);

        // One second in, the tween is 0.5 seconds past its delay and halfway from 4 to 0. A start
        // value read when the tween was made would be 1 and give 0.5.
        Assert.Equal(2f, obj.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Rise_hold_fall_fade_sequence_ends_at_its_time_and_values()
    {
        var obj = _host.World.CreateObject("Indicator");
        var text = obj.AddBehaviour<TestAlphaTarget>();
        var t = obj.Transform;
        t.Position = new Vector3(3f, 2f, 0f);
        bool completed = false;
        var tw = Tweens;
        // Then adds a step after the ones before it, and With runs a step beside the last one
        // added. The rise takes 0 to 0.5 seconds, the pause lasts to 1.0 and the fall with its
        // fade ends at 1.5.
        tw.CreateSequence()
            .Then(tw.Height(t, 3f, 0.5f).WithEase(Ease.OutQuad))
            .With(tw.Alpha(text, 1f, 0.5f).StartingFrom(1f).WithEase(Ease.OutQuad))
            .ThenPause(0.5f)
            .Then(tw.Height(t, 1f, 0.5f).WithEase(Ease.InQuad))
            .With(tw.Alpha(text, 0f, 0.5f).WithEase(Ease.InQuad))
            .TiedTo(obj)
            .WhenCompleted(() => completed = true);
        // The alpha began at 0.3, so the start value was written while the sequence was being
        // built, before any frame.
        Assert.Equal(1f, text.Alpha);

        _host.Advance(0.5);
        Assert.Equal(3f, t.Position.Y, 4);
        Assert.Equal(1f, text.Alpha);
        _host.Advance(0.5);
        Assert.Equal(3f, t.Position.Y, 4);
        // 29 frames stop one short of 1.5 seconds, so the next single step must be the one that
        // completes the sequence.
        _host.Step(29);
        Assert.False(completed);
        _host.Step();

        Assert.True(completed);
        Assert.Equal(1f, t.Position.Y, 4);
        // Height may change only Y, so X keeps its 3 exactly.
        Assert.Equal(3f, t.Position.X);
        Assert.Equal(0f, text.Alpha);
    }

    [Fact]
    public void Overlapping_shakes_move_the_root_and_end_where_the_completion_puts_it()
    {
        var enemy = _host.World.CreateObject("Enemy");
        var root = _host.World.CreateObject("ShakeRoot", enemy.Transform).Transform;
        var home = new Vector3(0f, 1f, 0f);
        root.LocalPosition = home;
        int completions = 0;
        float farthest = 0f;

        void Hit()
        {
            // The second hit comes while the first shake still runs, so the root is put home
            // first; otherwise the new shake would begin from a displaced position.
            root.LocalPosition = home;
            Tweens.Shake(root, 0.1f, 1f, 10, 90f, false, true).WhenCompleted(() =>
            {
                completions++;
                root.LocalPosition = home;
            });
        }

        Hit();
        _host.Step(3);
        farthest = MathF.Max(farthest, Vector3.Distance(root.LocalPosition, home));
        Hit();
        // A shake of 0.1 seconds lasts 6 frames. The second begins after 3, so both are over by
        // frame 9, and the 15 frames stepped leave room to spare.
        for (int i = 0; i < 12; i++)
        {
            _host.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(root.LocalPosition, home));
        }

        Assert.Equal(2, completions);
        // The lower bound proves that the root moved at all; the upper one is 1 with a little room
        // for rounding.
        Assert.InRange(farthest, 0.05f, 1.0001f);
        Assert.Equal(home, root.LocalPosition);
    }

    [Fact]
    public void Rotation_to_720_degrees_makes_two_full_turns()
    {
        var coin = _host.World.CreateObject("Coin").Transform;
        Tweens.Rotation(coin, new Vector3(0f, 720f, 0f), 1f).WithEase(Ease.Linear);
        float turned = 0f;
        var previous = coin.Forward;
        for (int i = 0; i < 60; i++)
        {
            _host.Step();
            var now = coin.Forward;
            // The signed angle about Y between two frames. Linear motion turns 720 / 60 = 12
            // degrees a frame, far below the 180 at which the direction would become ambiguous.
            float step = MathF.Atan2(Vector3.Cross(previous, now).Y, Vector3.Dot(previous, now)) * (180f / MathF.PI);
            turned += step;
            previous = now;
        }

        // The sum of the steps is needed because the final rotation looks the same after no turn,
        // one or two.
        Assert.Equal(720f, turned, 1);
        Assert.Equal(0f, Rotations.Angle(coin.Rotation, Quaternion.Identity), 2);
    }

    [Fact]
    public void Tweens_on_one_target_run_side_by_side_and_the_later_writes_last()
    {
        var zone = _host.World.CreateObject("Zone").Transform;
        int completions = 0;
        Tweens.Scale(zone, new Vector3(2f), 0.5f).WhenCompleted(() => completions++);
        Tweens.Scale(zone, Vector3.Zero, 0.5f).WhenCompleted(() => completions++);

        _host.Advance(0.5);

        Assert.Equal(2, completions);
        // Both tweens end in the same frame, so the scale shows whose write came last: zero from
        // the second, not 2 from the first.
        Assert.Equal(Vector3.Zero, zone.LocalScale);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_kill_stops_without_completing()
    {
        var obj = _host.World.CreateObject("Thing").Transform;
        int completions = 0;
        var done = Tweens.Position(obj, new Vector3(5f, 0f, 0f), 1f).WhenCompleted(() => completions++);
        // Adding 10 here and 1 above lets one total tell which completion ran and how often.
        var killed = Tweens.Scale(obj, Vector3.Zero, 1f).WhenCompleted(() => completions += 10);
        _host.Advance(0.25);
        var scaleAtKill = obj.LocalScale;

        done.Complete();
        // Both tweens have the same target, but the completed one no longer counts, so only the
        // scale tween is killed.
        Assert.Equal(1, Tweens.KillTweensOf(obj));
        _host.Advance(1);

        Assert.Equal(new Vector3(5f, 0f, 0f), obj.Position);
        Assert.Equal(scaleAtKill, obj.LocalScale);
        Assert.Equal(1, completions);
        Assert.False(killed.IsActive);
        Assert.False(killed.IsCompleted);
    }

    [Fact]
    public void Untied_tween_stops_without_completing_once_its_target_is_removed()
    {
        var enemy = _host.World.CreateObject("Enemy");
        bool completed = false;
        Tweens.Scale(enemy.Transform, Vector3.One * 2f, 0.5f).WhenCompleted(() => completed = true);
        // One frame gets the tween running before its target goes. It is not tied to the object,
        // so the loss of the target alone has to stop it.
        _host.Step();
        enemy.Destroy();

        _host.Advance(1);

        Assert.False(completed);
        Assert.Equal(0, Tweens.RunningCount);
    }

    [Fact]
    public void A_throwing_callback_ends_its_own_tween_only()
    {
        // With rethrowing off, the callback's exception goes to the host's log and does not end
        // the test.
        var host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = false });
        float other = 0f;
        // The throwing tween is made first, so the other one reaches 1 only if the system carries
        // on after the error.
        host.World.Tweens().Float(0f, 1f, 0.5f, _ => throw new InvalidOperationException("bad update"));
        host.World.Tweens().Float(0f, 1f, 0.5f, v => other = v);

        host.Advance(0.5);

        Assert.Equal(1f, other);
        Assert.Contains(host.Log.Entries, e => e.Message.Contains("bad update", StringComparison.Ordinal));
    }

    [Fact]
    public void Advancing_running_tweens_allocates_nothing()
    {
        var tw = Tweens;
        // The single tweens last 30 seconds and the sequences 21, while the test steps 180 frames,
        // or 3 seconds. None ends while being measured, so only the cost of advancing counts.
        for (int i = 0; i < 50; i++)
        {
            var t = _host.World.CreateObject("T" + i).Transform;
            tw.Position(t, new Vector3(i, 0f, 0f), 30f);
            tw.Scale(t, Vector3.Zero, 30f).WithEase(Ease.OutElastic);
            tw.Rotation(t, new Vector3(0f, 720f, 0f), 30f);
            tw.Shake(t, 30f, 1f);
            // The static lambda gets its object as an argument, so it captures nothing.
            tw.Float(this, 0f, 1f, 30f, static (self, v) => self._sink = v);
            tw.CreateSequence().Then(tw.Height(t, 3f, 10f)).ThenPause(1f).Then(tw.Height(t, 0f, 10f));
        }

        // Long enough a warm-up that the runtime's own first-use work is done before measuring.
        _host.Step(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(60);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completions_run_once_each_in_the_order_they_were_added_whether_they_pass_state_or_not(bool stateFirst)
    {
        var order = new List<string>();
        // "end" is recorded only for a value of exactly 1, which separates the final write from
        // the ones before it.
        var tween = Tweens.Float(order, 0f, 1f, 0.1f, static (list, v) => list.Add(v == 1f ? "end" : "step"));
        if (stateFirst)
        {
            tween.WhenCompleted(order, static list => list.Add("state")).WhenCompleted(() => order.Add("plain"));
        }
        else
        {
            tween.WhenCompleted(() => order.Add("plain")).WhenCompleted(order, static list => list.Add("state"));
        }

        // An int as state covers value types next to the reference type used above.
        tween.WhenCompleted(7, value => order.Add("value " + value));
        _host.Step(12);

        string[] completions = stateFirst ? ["state", "plain", "value 7"] : ["plain", "state", "value 7"];
        // Comparing the whole list checks the order and also that no completion ran twice.
        Assert.Equal(completions, order.Where(e => e is not ("step" or "end")));
        // The entry just before the first completion must be the final write, so callbacks already
        // see the end value.
        Assert.Equal("end", order[order.IndexOf(completions[0]) - 1]);
    }

    [Fact]
    public void An_ended_recyclable_tween_comes_back_as_a_new_one_and_others_are_never_reused()
    {
        var first = _host.World.CreateObject("First").Transform;
        var second = _host.World.CreateObject("Second").Transform;
        int oldCompletions = 0;
        // Delay, ease, tie and completion are all set so that the checks below can tell whether
        // reuse clears them.
        var recycled = Tweens.Scale(first, Vector3.Zero, 0.1f).WithDelay(0.05f).WithEase(Ease.OutBack).TiedTo(first.SceneObject)
            .Recyclable().WhenCompleted(() => oldCompletions++);
        var kept = Tweens.Scale(first, Vector3.Zero, 0.1f);
        var running = Tweens.Scale(second, Vector3.One, 5f).Recyclable();
        // 20 frames are about 0.33 seconds: enough to end the first two tweens, while the third
        // has more than four seconds left.
        _host.Step(20);

        // One ended recyclable tween is free. This call takes it, and the next must make a new
        // object, because kept was not marked and running has not ended.
        var reused = Tweens.Scale(second, new Vector3(2f), 0.1f);
        var made = Tweens.Scale(second, new Vector3(2f), 0.1f);

        Assert.Same(recycled, reused);
        Assert.NotSame(kept, made);
        Assert.NotSame(running, made);
        Assert.True(reused.IsActive);
        Assert.False(reused.IsCompleted || reused.IsRecyclable);
        Assert.Equal((0f, Easing.Default, null, (object?)second), (reused.Delay, reused.Ease, reused.TiedObject, reused.Target));
        // The tween's earlier use was tied to this object; if that tie had survived, the destroy
        // would stop the reused tween.
        first.SceneObject.Destroy();
        _host.Step(10);
        Assert.True(reused.IsCompleted);
        // Still 1 after the second run ended, so the old completion was dropped on reuse.
        Assert.Equal(1, oldCompletions);
    }

    [Fact]
    public void A_recyclable_sequence_takes_its_steps_back_with_it()
    {
        var t = _host.World.CreateObject("Rising").Transform;
        var step = Tweens.Height(t, 2f, 0.1f);
        Tweens.CreateSequence().Then(step).ThenPause(0.05f).Recyclable();
        _host.Step(20);

        var again = Tweens.Height(t, 0f, 0.1f);
        _host.Step(10);

        // The step was never marked itself; marking its sequence was enough to hand it back.
        Assert.Same(step, again);
        // A leftover link to the old sequence would leave the step looking like part of it and not
        // a tween of its own.
        Assert.Null(again.Sequence);
        Assert.Equal(0f, t.Position.Y, 4);
    }

    [Fact]
    public void Playing_recyclable_effects_allocates_nothing_once_warm()
    {
        var t = _host.World.CreateObject("Hit").Transform;
        var label = new TestAlphaTarget();
        // The first rounds create the tweens that later rounds reuse, so their allocations stay
        // outside the measurement.
        PlayRounds(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        PlayRounds(3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);

        void PlayRounds(int rounds)
        {
            for (int i = 0; i < rounds; i++)
            {
                var tw = Tweens;
                tw.Float(this, 0f, 1f, 0.1f, static (self, v) => self._sink = v).TiedTo(t.SceneObject).Recyclable().WhenCompleted(this, static self => self._sink = 0f);
                tw.Shake(t, 0.1f, 0.5f).Recyclable();
                tw.Scale(t, Vector3.One, 0.1f).Recyclable().StartingFrom(Vector3.Zero);
                tw.CreateSequence().Then(tw.Height(t, 1f, 0.05f)).With(tw.Alpha(label, 0f, 0.05f)).Then(tw.Rotation(t, new Vector3(0f, 90f, 0f), 0.05f)).Recyclable();
                // 12 frames are 0.2 seconds and each effect lasts 0.1, so the round's tweens have
                // ended and can be reused by the next.
                _host.Step(12);
            }
        }
    }

    /// <summary>
    /// The static setters write here through the instance passed to them.
    /// </summary>
    private float _sink;

    private sealed class MakeOnFirstFrame : Behaviour
    {
        public bool Completed { get; private set; }

        /// <summary>
        /// The zero duration leaves no later frame to wait for, so Completed shows whether the
        /// tween ended in the frame that made it.
        /// </summary>
        protected internal override void OnFirstFrame() =>
            World.Tweens().Scale(Transform, Vector3.Zero, 0f).WhenCompleted(this, static self => self.Completed = true);
    }
}
