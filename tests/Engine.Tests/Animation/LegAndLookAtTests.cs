/*
 * Checks the procedural animations, swinging legs and the look-at constraint, by moving objects in
 * a headless world and reading the resulting rotations. Tests move the body by hand before each
 * step, and the leg animation derives its speed from that movement. MakeLegs builds a body with
 * two legs, and AssertFacing compares directions with a small tolerance. The last test runs these
 * behaviours together with the animation controller and demands that a frame allocates no memory.
 */
using System.Numerics;
using Vexo.Engine.Animation;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Testing;

namespace Vexo.Engine.Tests.Animation;

public sealed class LegAndLookAtTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void Legs_swing_opposite_each_other_with_the_body_speed_and_rest_when_still()
    {
        var (legs, left, right, body) = MakeLegs();

        // Half a second's worth of frames at 60 a second without movement: the legs must not swing
        // on their own.
        _host.Step(30);
        Assert.Equal(Quaternion.Identity, left.LocalRotation);

        float widest = 0f;
        for (int i = 0; i < 60; i++)
        {
            // Moving by speed times frame time before each step makes the body travel at 4 units a
            // second, whatever the frame rate.
            body.Position += new Vector3(4f * _host.FrameTime, 0f, 0f);
            _host.Step();
            widest = MathF.Max(widest, MathF.Abs(legs.SwingDegrees));
            Assert.Equal(Rotations.Angle(left.LocalRotation, Quaternion.Identity), Rotations.Angle(right.LocalRotation, Quaternion.Identity), 2);
        }

        Assert.Equal(4f, legs.Speed, 1);
        // The lower bound requires a real swing within the 60 frames; the extra 0.01 at the top
        // absorbs float rounding.
        Assert.InRange(widest, 25f, 35.01f);
    }

    [Fact]
    public void Switched_off_legs_return_to_rest_and_stay_there()
    {
        var (legs, left, _, body) = MakeLegs();
        for (int i = 0; i < 20; i++)
        {
            body.Position += new Vector3(0f, 0f, 4f * _host.FrameTime);
            _host.Step();
        }

        legs.Enabled = false;
        // The body keeps moving while the legs are off, so they can only come to rest because of
        // the switch, not because the body stopped.
        for (int i = 0; i < 20; i++)
        {
            body.Position += new Vector3(0f, 0f, 4f * _host.FrameTime);
            _host.Step();
        }

        Assert.Equal(Quaternion.Identity, left.LocalRotation);
        Assert.Equal(0f, legs.Speed);
    }

    [Fact]
    public void A_removed_leg_is_left_as_it_was_while_the_other_swings_on()
    {
        var (_, left, right, body) = MakeLegs();
        left.SceneObject.Destroy();
        _host.Step();
        // Read after the step that completes the removal, so the comparison covers only the frames
        // in which the leg is already gone.
        var leftAtRemoval = left.LocalRotation;

        for (int i = 0; i < 20; i++)
        {
            body.Position += new Vector3(0f, 0f, 4f * _host.FrameTime);
            _host.Step();
        }

        Assert.True(left.SceneObject.IsRemoved);
        Assert.Equal(leftAtRemoval, left.LocalRotation);
        Assert.NotEqual(Quaternion.Identity, right.LocalRotation);
    }

    [Fact]
    public void Look_at_faces_the_weighted_point_of_its_sources_added_at_run_time()
    {
        var label = _host.World.CreateObject("Label");
        var look = label.AddBehaviour<LookAtConstraint>();
        var a = _host.World.CreateObject("A").Transform;
        var b = _host.World.CreateObject("B").Transform;
        a.Position = new Vector3(4f, 0f, 0f);
        b.Position = new Vector3(0f, 0f, 4f);
        _host.Step();
        // With no sources there is no point to face, and the rotation must stay untouched.
        Assert.Equal(Quaternion.Identity, label.Transform.Rotation);

        look.AddSource(a, 1f);
        _host.Step();
        AssertFacing(label.Transform, a.Position);

        look.AddSource(b, 3f);
        _host.Step();
        // The weighted mean of both sources: (1 × (4, 0, 0) + 3 × (0, 0, 4)) / 4 = (1, 0, 3).
        AssertFacing(label.Transform, new Vector3(1f, 0f, 3f));

        // A destroyed source must drop out together with its weight, which leaves the first source
        // alone to decide the direction.
        b.SceneObject.Destroy();
        _host.Step();
        AssertFacing(label.Transform, a.Position);
    }

    [Fact]
    public void Animating_characters_allocates_nothing_per_frame()
    {
        var camera = _host.World.CreateObject("Camera").Transform;
        var controller = ShippedAssets.PlayerAnimation;
        var animators = new List<AnimationController>();
        var bodies = new List<Transform>();
        for (int i = 0; i < 20; i++)
        {
            var (legs, _, _, body) = MakeLegs();
            var model = _host.World.CreateObject("Model", body).Transform;
            var animator = body.SceneObject.AddBehaviour<AnimationController>();
            animator.SetController(controller);
            animator.SetModel(model);
            body.SceneObject.AddBehaviour<LookAtConstraint>().AddSource(camera, 1f);
            animators.Add(animator);
            bodies.Add(body);
        }

        // One frame of play for all characters. The trigger in every tenth frame brings state
        // changes into the measurement, and the loops run over List directly, whose enumerator is
        // a struct, so the test adds no garbage of its own.
        void Frame(int n)
        {
            foreach (var a in animators)
            {
                a.SetFloat("Velocity", 3f);
                if (n % 10 == 0)
                {
                    a.SetTrigger("Fire");
                }
            }

            foreach (var b in bodies)
            {
                b.Position += new Vector3(0.05f, 0f, 0f);
            }

            _host.Step();
        }

        // Warm-up: one-time costs such as buffers growing and first use of code paths, the trigger
        // included, must be over before counting starts.
        for (int n = 0; n < 30; n++)
        {
            Frame(n);
        }

        // Counts this thread only and every byte ever allocated on it, so a garbage collection in
        // between does not disturb the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int n = 0; n < 60; n++)
        {
            Frame(n);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 20 characters with three behaviours each: legs, controller and look-at. It also shows
        // that the zero above was not reached by animating nothing.
        Assert.Equal(60, _host.World.GetSystem<AnimationSystem>().ActiveCount);
    }

    /// <summary>
    /// A dot product above 0.9999 allows a deviation of about 0.8 degrees. The point must differ
    /// from the transform's position, or normalizing gives NaN and the check fails.
    /// </summary>
    private static void AssertFacing(Transform t, Vector3 point)
    {
        var expected = Vector3.Normalize(point - t.Position);
        Assert.True(Vector3.Dot(t.Forward, expected) > 0.9999f, $"forward {t.Forward}, expected {expected}");
    }

    private (LegAnimation Legs, Transform Left, Transform Right, Transform Body) MakeLegs()
    {
        var body = _host.World.CreateObject("Body");
        var left = _host.World.CreateObject("LeftLeg", body.Transform).Transform;
        var right = _host.World.CreateObject("RightLeg", body.Transform).Transform;
        var legs = body.AddBehaviour<LegAnimation>();
        legs.SetLegs(left, right);
        return (legs, left, right, body.Transform);
    }
}
