/*
 * Drives an AnimationController frame by frame in a headless host and checks its parameters, its
 * state changes and the pose it writes to a model. The constructor builds one animated player that
 * most tests share, and xUnit repeats that for each test case, so no state carries over.
 * Parameters set between frames take effect on the next step, whereas Play changes the state at
 * once. Tests of the asset itself call AnimationControllerAsset.Create, which refuses bad data
 * with an ArgumentException naming the field.
 */
using System.Numerics;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Logging;
using Vexo.Testing;

namespace Vexo.Engine.Tests.Animation;

public sealed class AnimationControllerTests
{
    private readonly HeadlessHost _host = new();
    private readonly AnimationController _animator;
    /// <summary>
    /// The transform the animation moves, a child of the object that carries the animator. Tests
    /// read poses from here, not from the body.
    /// </summary>
    private readonly Transform _model;

    /// <summary>
    /// No frame is stepped here, so tests that need the controller to be in its first state, Idle,
    /// step once themselves. The local height of 0.5 is the rest position that MaxBob subtracts;
    /// change both together.
    /// </summary>
    public AnimationControllerTests()
    {
        var body = _host.World.CreateObject("Player");
        _model = _host.World.CreateObject("Model", body.Transform).Transform;
        _model.LocalPosition = new Vector3(0f, 0.5f, 0f);
        _animator = body.AddBehaviour<AnimationController>();
        _animator.SetController(ShippedAssets.PlayerAnimation);
        _animator.SetModel(_model);
    }

    [Fact]
    public void Parameters_set_by_name_are_read_back_and_unknown_names_warn_once()
    {
        _animator.SetFloat("Velocity", 3.5f);
        _animator.SetBool("isAiming", true);
        for (int i = 0; i < 3; i++)
        {
            _animator.SetFloat("Speed", 1f);
        }

        Assert.Equal(3.5f, _animator.GetFloat("Velocity"));
        Assert.True(_animator.GetBool("isAiming"));
        Assert.Equal(0f, _animator.GetFloat("Speed"));
        Assert.False(_animator.GetBool("Velocity"));
        // Five accesses are wrong: three writes and one read of "Speed", and one read of the float
        // "Velocity" as a bool. Only two warnings may come of them, so repeated mistakes in a
        // frame loop cannot flood the log.
        Assert.Equal(2, _host.Log.Entries.Count(e => e.Level == LogLevel.Warning));
    }

    // Few leavers leave gaps in the system's list; many close them in one pass.
    [Theory]
    [InlineData(50)]
    [InlineData(300)]
    public void Animators_switched_off_and_on_among_many_others_advance_once_a_frame_and_leave_when_destroyed(int count)
    {
        var others = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            var obj = _host.World.CreateObject("Other" + i);
            obj.AddBehaviour<AnimationController>().SetController(ShippedAssets.PlayerAnimation);
            others.Add(obj);
        }

        var system = _host.World.GetSystem<AnimationSystem>();
        // Brings every animator into the system and gives each one frame of state time before any
        // is switched off.
        _host.Step();
        // Switches off the even half. With a count of 50 that leaves 25 others plus the player's
        // animator, 26 in all. The count must be even, because the later loop also reaches for i +
        // 1.
        for (int i = 0; i < count; i += 2)
        {
            others[i].SetActive(false);
        }

        // Off and on again with no frame between. An animator listed twice after this would raise
        // the active count or run at double speed.
        _animator.SceneObject.SetActive(false);
        _animator.SceneObject.SetActive(true);
        // Restarts the state's clock, so the frame stepped earlier does not count towards the time
        // asserted at the end.
        _animator.Play("Idle");
        _host.Step();
        Assert.Equal((count / 2) + 1, system.ActiveCount);

        for (int i = 0; i < count; i += 2)
        {
            others[i].SetActive(true);
            others[i + 1].Destroy();
        }

        _host.Step(10);
        // The same number as before but other members: the even half is back and the odd half is
        // destroyed.
        Assert.Equal((count / 2) + 1, system.ActiveCount);
        // One frame after Play plus the ten just stepped make 11.
        Assert.Equal(11 * _host.FrameTime, _animator.StateTime, 4);
        // The even ones also reach 11, by another route: one frame before they were switched off
        // and ten after. Their clock stands still while they are inactive and is not reset.
        Assert.All(others.Where((_, i) => i % 2 == 0), o => Assert.Equal(11 * _host.FrameTime, o.GetBehaviour<AnimationController>()!.StateTime, 4));
    }

    [Fact]
    public void A_held_pose_is_written_again_once_something_else_moved_the_model()
    {
        _animator.Play("Die");
        _host.Advance(2);
        // Compared exactly further down, so the death animation must have settled within the two
        // seconds; a pose still in motion would differ.
        var lying = (_model.LocalPosition, _model.LocalRotation);

        // Moves the model behind the animator's back. If the controller skipped writing because
        // its own pose had not changed, the model would stay here.
        _model.LocalPosition = new Vector3(3f, 0f, 0f);
        _model.LocalRotation = Quaternion.Identity;
        _host.Step();

        Assert.Equal(lying, (_model.LocalPosition, _model.LocalRotation));
    }

    [Fact]
    public void Trigger_is_consumed_once_by_the_transition_it_fires()
    {
        _host.Step();
        _animator.SetTrigger("Fire");
        // Setting a trigger only records it; the transition is taken, and the trigger cleared, in
        // the next step.
        Assert.True(_animator.GetTrigger("Fire"));

        _host.Step();
        Assert.Equal("Fire", _animator.CurrentState);
        Assert.False(_animator.GetTrigger("Fire"));

        _host.Step(5);
        Assert.Equal("Fire", _animator.CurrentState);
        // The frame that enters the state leaves its clock at zero, so five further frames give
        // exactly five frame times.
        Assert.Equal(5 * _host.FrameTime, _animator.StateTime, 4);

        // Enough for the shot to finish. A trigger that was still set would send the controller
        // back to "Fire" instead of letting it rest in "Idle".
        _host.Advance(0.2);
        Assert.Equal("Idle", _animator.CurrentState);
    }

    [Fact]
    public void Die_played_by_name_is_current_at_once_and_no_transition_leaves_it()
    {
        _host.Step();

        Assert.True(_animator.Play("Die"));
        Assert.Equal("Die", _animator.CurrentState);

        // Both inputs would move the controller out of Idle, so they test that "Die" has no way
        // out.
        _animator.SetTrigger("Fire");
        _animator.SetFloat("Velocity", 4f);
        _host.Advance(1);

        Assert.Equal("Die", _animator.CurrentState);
        // The model's own forward axis must point straight up, which means it has been tipped by
        // 90 degrees onto its back.
        var forward = Vector3.Transform(Vector3.UnitZ, _model.LocalRotation);
        Assert.Equal(1f, forward.Y, 3);
    }

    [Fact]
    public void Speed_parameter_walks_and_scales_the_bob()
    {
        _animator.SetFloat("Velocity", 1f);
        float slow = MaxBob(1);
        Assert.Equal("Walk", _animator.CurrentState);

        _animator.SetFloat("Velocity", 5f);
        float fast = MaxBob(1);

        // The speeds are 1 and 5, and the bob has to grow by more than a factor of three, so a
        // small or fixed change is not enough.
        Assert.True(fast > slow * 3f, $"slow {slow}, fast {fast}");
        _animator.SetFloat("Velocity", 0f);
        _host.Step();
        Assert.Equal("Idle", _animator.CurrentState);
    }

    [Fact]
    public void Unknown_state_is_not_played()
    {
        _host.Step();

        Assert.False(_animator.Play("Dance"));
        Assert.Equal("Idle", _animator.CurrentState);
        Assert.Contains(_host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("\"Dance\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the faulty transition and a part of the
    /// expected error. The names are judged against the small controller built in the test below,
    /// which knows only the states Idle and Walk and the float Velocity.
    /// </summary>
    public static TheoryData<string, AnimationTransition, string> BadTransitions => new()
    {
        { "unknown target", new AnimationTransition("Idle", "Wlak"), "_transitions[0]._to: unknown state \"Wlak\"" },
        { "unknown source", new AnimationTransition("Run", "Idle"), "_transitions[0]._from: unknown state \"Run\"" },
        {
            "wrong kind", new AnimationTransition("Idle", "Walk", new AnimationCondition("Velocity", AnimationConditionKind.IsTrue)),
            "_transitions[0]._conditions[0]._parameter: IsTrue expects a bool parameter, got \"Velocity\" (a float)"
        },
        {
            "unknown parameter", new AnimationTransition("Idle", "Walk", new AnimationCondition("Fire1", AnimationConditionKind.Triggered)),
            "got \"Fire1\" (not a parameter of this controller)"
        },
    };

    [Theory]
    [MemberData(nameof(BadTransitions))]
    public void Controller_with_a_bad_transition_is_refused_naming_the_field(string because, AnimationTransition transition, string expected)
    {
        var error = Assert.Throws<ArgumentException>(() => AnimationControllerAsset.Create(
            "Bad",
            [new AnimationParameter("Velocity", AnimationParameterKind.Float)],
            [new AnimationState("Idle", AnimationPose.Idle), new AnimationState("Walk", AnimationPose.Walk)],
            [transition]));

        Assert.True(error.Message.Contains(expected, StringComparison.Ordinal), because + ": " + error.Message);
        Assert.StartsWith("animation controller 'Bad': ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Controller_with_duplicate_state_or_parameter_names_is_refused()
    {
        // The entries share a name but differ in pose, and below in kind, so the name alone makes
        // a duplicate. The error points at the later entry, index 1, and names the earlier one.
        var states = Assert.Throws<ArgumentException>(() => AnimationControllerAsset.Create(
            "Twice", [], [new AnimationState("Idle", AnimationPose.Idle), new AnimationState("Idle", AnimationPose.Still)], []));
        var parameters = Assert.Throws<ArgumentException>(() => AnimationControllerAsset.Create(
            "Twice",
            [new AnimationParameter("Velocity", AnimationParameterKind.Float), new AnimationParameter("Velocity", AnimationParameterKind.Bool)],
            [new AnimationState("Idle", AnimationPose.Idle)],
            []));

        Assert.Contains("_states[1]._name: the name \"Idle\" is already used by _states[0]", states.Message, StringComparison.Ordinal);
        Assert.Contains("_parameters[1]._name: the name \"Velocity\" is already used by _parameters[0]", parameters.Message, StringComparison.Ordinal);
    }

    // "Go" waits for the first state's 0.51 s (reached in frame 31 at 60 frames a second); the second state leaves on
    // "Go" alone, one transition a frame.
    [Theory]
    [InlineData(6, 31)]
    [InlineData(30, 31)]
    [InlineData(31, 31)]
    [InlineData(40, 40)]
    public void A_transition_fires_in_the_first_frame_its_conditions_hold_whether_a_parameter_or_the_time_made_them(int goFrame, int expectedFrame)
    {
        // The first transition needs both conditions at once. With "Go" set in frame 6 it waits
        // for the time until frame 31; with "Go" set in frame 40 the time has long been met and it
        // fires in frame 40.
        var asset = AnimationControllerAsset.Create(
            "Chain",
            [new AnimationParameter("Go", AnimationParameterKind.Bool)],
            [new AnimationState("First", AnimationPose.Still, length: 0.51f), new AnimationState("Second", AnimationPose.Still), new AnimationState("Third", AnimationPose.Still)],
            [
                new AnimationTransition("First", "Second", new AnimationCondition("Go", AnimationConditionKind.IsTrue), new AnimationCondition(string.Empty, AnimationConditionKind.Finished)),
                new AnimationTransition("Second", "Third", new AnimationCondition("Go", AnimationConditionKind.IsTrue)),
            ]);
        var animator = _host.World.CreateObject("Chained").AddBehaviour<AnimationController>();
        animator.SetController(asset);

        var states = new List<string>();
        for (int frame = 1; frame <= 45; frame++)
        {
            // Set before the step, so the parameter already counts in that same frame.
            if (frame == goFrame)
            {
                animator.SetBool("Go", true);
            }

            _host.Step();
            states.Add(animator.CurrentState);
        }

        // IndexOf counts from 0 and frames from 1. A state that was never reached gives -1 + 1 =
        // 0, which matches no expected frame.
        Assert.Equal(expectedFrame, states.IndexOf("Second") + 1);
        Assert.Equal(expectedFrame + 1, states.IndexOf("Third") + 1);
    }

    /// <summary>
    /// Returns the greatest height above the rest position of 0.5 seen after any frame. It steps
    /// the host itself, so game time has moved on when it returns, and a model that only sank would
    /// give 0.
    /// </summary>
    private float MaxBob(double seconds)
    {
        float max = 0f;
        // Rounded, because a quotient that falls just below a whole number would lose a frame if
        // it were cut off.
        int frames = (int)Math.Round(seconds / _host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            _host.Step();
            max = MathF.Max(max, _model.LocalPosition.Y - 0.5f);
        }

        return max;
    }
}
