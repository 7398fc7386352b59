using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Vexo.Engine.Physics;

/// <summary>
/// Kinematic solids that no dynamic body can reach this step are withdrawn from Jitter2's broad phase, and their
/// bodies put to sleep there. Only a dynamic body is ever pushed by a kinematic one (two non-dynamic solids never
/// pair), and a crowd of kinematic walkers would otherwise be refitted in Jitter2's tree, integrated and kept in its
/// island lists every step for nothing. A withdrawn body still takes its pose and velocity each step as before (they
/// are what the trigger pairing and <see cref="RigidBody.Velocity"/> read): we move it as Jitter2 would, with the
/// same arithmetic, when it is next synced, so that it is exactly where it would have been when it rejoins, before
/// the step in which a dynamic body could touch it.
/// </summary>
public sealed partial class PhysicsSystem
{
    /// <summary>
    /// Gap (world units) between a withdrawn body's reach and a dynamic body's below which its solids rejoin; they
    /// leave again only beyond <see cref="WithdrawGap"/>, so a body at the edge does not go in and out every step.
    /// Each reach already covers the step's motion; the gap is slack for what the step adds (gravity, a push).
    /// </summary>
    internal const float RejoinGap = 1f;

    internal const float WithdrawGap = 2f;

    /// <summary>Off, every solid stays in Jitter2's tree: the plain answer that withdrawal must reproduce.</summary>
    internal bool WithdrawsIdleSolids { get; set; } = true;

    // Where each dynamic body carrying solids can reach during the coming step: few, so a flat list serves.
    private Reach[] _movers = new Reach[8];
    private int _moverCount;

    /// <summary>A sphere around a body's position that holds all its solids wherever the step takes them.</summary>
    private readonly record struct Reach(Vector3 Centre, float Radius);

    /// <summary>A dynamic body carrying solids, where it can reach this step. Once per step, before the seating.</summary>
    private void AddMover(RigidBody rb)
    {
        if (rb.Withdrawn)
        {
            // Made dynamic while withdrawn (its shapes are normally rebuilt into the tree by then).
            Rejoin(rb);
        }

        float radius = SolidRadius(rb);
        if (radius == 0f)
        {
            return;
        }

        if (_moverCount == _movers.Length)
        {
            Array.Resize(ref _movers, _moverCount * 2);
        }

        _movers[_moverCount++] = ReachOf(rb.Body!, radius);
    }

    /// <summary>
    /// Before a step (bodies placed, shapes built, movers known): withdraws the solids of each kinematic body beyond
    /// every dynamic body's reach, and puts back those of a withdrawn one that a dynamic body comes near. Without a
    /// mover, and with every kinematic body withdrawn already, there is nothing to do.
    /// </summary>
    private void SeatKinematicSolids(bool anySeated)
    {
        if (!WithdrawsIdleSolids)
        {
            for (int i = 0; i < _bodies.Count; i++)
            {
                if (_bodies[i].Withdrawn)
                {
                    Rejoin(_bodies[i]);
                }
            }

            return;
        }

        if (_moverCount == 0 && !anySeated)
        {
            return;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.IsKinematic)
            {
                continue;
            }

            if (_moverCount == 0)
            {
                if (!rb.Withdrawn)
                {
                    Withdraw(rb);
                }

                continue;
            }

            float radius = SolidRadius(rb);
            if (radius > 0f && IsNearMover(ReachOf(rb.Body!, radius), rb.Withdrawn ? RejoinGap : WithdrawGap))
            {
                if (rb.Withdrawn)
                {
                    Rejoin(rb);
                }
            }
            else if (!rb.Withdrawn)
            {
                Withdraw(rb);
            }
        }
    }

    private static Reach ReachOf(JBody body, float radius) =>
        new(body.Position, radius + (((Vector3)body.Velocity).Length() * FixedStep));

    private bool IsNearMover(Reach reach, float gap)
    {
        for (int i = 0; i < _moverCount; i++)
        {
            var mover = _movers[i];
            float limit = reach.Radius + mover.Radius + gap;
            if (Vector3.DistanceSquared(reach.Centre, mover.Centre) < limit * limit)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The radius about the body's position that holds every solid shape it carries; 0 without one.</summary>
    private static float SolidRadius(RigidBody rb)
    {
        float radius = 0f;
        var attached = rb.Attached;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (c.IsTrigger || c.Shape is null)
            {
                continue;
            }

            var size = c.Dimensions;
            float extent = size.Kind switch
            {
                ShapeKind.Sphere => size.Radius,
                ShapeKind.Capsule => size.Radius + size.HalfLength,
                _ => size.HalfSize.Length(),
            };
            radius = MathF.Max(radius, c.ShapePosition.Length() + extent);
        }

        return radius;
    }

    private void Withdraw(RigidBody rb)
    {
        var body = rb.Body!;
        var attached = rb.Attached;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (c.InSpace)
            {
                body.RemoveShape(c.Shape!, MassInertiaUpdateMode.Preserve);
                c.InSpace = false;
            }
        }

        rb.Withdrawn = true;
        Sleep(body);

        // Where it is now; the coming step leaves it behind, and the next sync moves it on.
        rb.PoseStep = StepCount;
    }

    /// <summary>
    /// Takes a withdrawn body out of Jitter2's active set (works with deactivation off), keeping the velocities
    /// it was given for this step. A body still joined to others in an island (contacts not yet split off) stays
    /// awake and is tried again after the next step.
    /// </summary>
    private void Sleep(JBody body)
    {
        if (!body.IsActive || body.Island.Bodies.Count != 1)
        {
            return;
        }

        ref var data = ref body.Data;
        var velocity = data.Velocity;
        var angularVelocity = data.AngularVelocity;
        _space.ForceSleepIsland(body.Island);
        data = ref body.Data;
        data.Velocity = velocity;
        data.AngularVelocity = angularVelocity;
    }

    /// <summary>
    /// Moves a sleeping withdrawn body through the step it slept through, if it has not been yet, exactly as Jitter2
    /// moves an active kinematic one, so that nothing tells the two apart when it rejoins. Done when the body is next
    /// wanted (the sync before a step, a ray) rather than in a pass of its own after each step.
    /// </summary>
    private void CatchUp(RigidBody rb, ref RigidBodyData data)
    {
        if (rb.PoseStep == StepCount)
        {
            return;
        }

        // Bodies are synced before every step, so a sleeping one is at most one step behind.
        Integrate(ref data);
        rb.PoseStep = StepCount;
    }

    /// <summary>The Jitter2 body of a registered one, moved up to where the last step left it.</summary>
    internal JBody Settled(RigidBody rb)
    {
        var body = rb.Body!;
        if (rb.Withdrawn && !body.IsActive)
        {
            CatchUp(rb, ref body.Data);
        }

        return body;
    }

    private void Integrate(ref RigidBodyData data)
    {
        int substeps = _space.SubstepCount;
        float dt = FixedStep / substeps;
        for (int i = 0; i < substeps; i++)
        {
            data.Position += data.Velocity * dt;
            data.Orientation = JQuaternion.Normalize(MathHelper.RotationQuaternion(data.AngularVelocity, dt) * data.Orientation);
        }
    }

    private static void Rejoin(RigidBody rb)
    {
        var body = rb.Body!;
        var attached = rb.Attached;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (!c.IsTrigger && !c.InSpace && c.Shape is { } shape)
            {
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c.InSpace = true;
            }
        }

        rb.Withdrawn = false;

        // Awake from this step's start: Jitter2 moves it again from there.
        body.SetActivationState(true);
    }

    /// <summary>
    /// The nearest hit on a withdrawn solid closer than <paramref name="best"/>, tested as Jitter2 tests the shapes
    /// in its tree: the ray taken into the body's frame, where the last step left it.
    /// </summary>
    private void RaycastWithdrawn(Vector3 origin, Vector3 dir, ref float best, ref ColliderShape? hitShape, ref Vector3 hitNormal)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.Withdrawn)
            {
                continue;
            }

            var body = Settled(rb);
            Vector3 centre = body.Position;

            // Skip bodies whose bounding sphere the ray misses or reaches only beyond the best hit.
            float radius = SolidRadius(rb);
            var toCentre = centre - origin;
            float along = Vector3.Dot(toCentre, dir);
            float offSquared = toCentre.LengthSquared() - (along * along);
            if (offSquared > radius * radius || along + radius < 0f || along - radius >= best)
            {
                continue;
            }

            JQuaternion orientation = body.Orientation;
            JVector localOrigin = JVector.ConjugatedTransform(origin - centre, orientation);
            JVector localDir = JVector.ConjugatedTransform(dir, orientation);
            var attached = rb.Attached;
            for (int j = 0; j < attached.Count; j++)
            {
                var c = attached[j];
                if (c.IsTrigger || c.InSpace || c.Shape is not { } shape || c.PhysicsId == 0 || c.IsDestroyed)
                {
                    continue;
                }

                if (shape.LocalRayCast(localOrigin, localDir, out var normal, out float lambda) && lambda < best)
                {
                    best = lambda;
                    hitShape = shape;
                    hitNormal = JVector.Transform(normal, orientation);
                }
            }
        }
    }
}
