/*
 * Builds small physics worlds for tests and supplies the behaviours that observe or drive them. A
 * test makes a PhysicsScene, creates objects at world positions, hangs colliders and bodies on
 * them with the static helpers, and then steps Host. World and Physics are read through that one
 * host, so they refer to the same simulation. TriggerLog keeps what its object's trigger hooks
 * report, and Walker moves its object each frame.
 */
using System.Numerics;
using Vexo.Engine.Core;
using Vexo.Engine.Hosting;
using Vexo.Engine.Physics;

namespace Vexo.Engine.Tests.Physics;

/// <summary>Small scene-building helpers over a headless host.</summary>
internal sealed class PhysicsScene
{
    public PhysicsScene(bool rethrow = true)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { RethrowErrors = rethrow });
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public PhysicsSystem Physics => World.GetSystem<PhysicsSystem>();

    public SceneObject Object(string name, Vector3 position, Transform? parent = null)
    {
        var obj = World.CreateObject(name, parent);
        // Set after parenting, because Position is in world space: a child lands at the given
        // point whatever its parent's place.
        obj.Transform.Position = position;
        return obj;
    }

    public static SphereCollider Sphere(SceneObject obj, float radius, bool trigger = false)
    {
        var c = obj.AddBehaviour<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static BoxCollider Box(SceneObject obj, Vector3 size, bool trigger = false)
    {
        var c = obj.AddBehaviour<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static CapsuleCollider Capsule(SceneObject obj, float radius, float height, bool trigger = false)
    {
        var c = obj.AddBehaviour<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// With the defaults the body is dynamic but weightless, so it stays put until a test moves it
    /// or asks for gravity.
    /// </summary>
    public static RigidBody Body(SceneObject obj, bool kinematic = false, bool gravity = false, float mass = 1f)
    {
        var rb = obj.AddBehaviour<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A wide static floor whose top is at y = 0.</summary>
    public SceneObject Ground()
    {
        // The box is 1 high and centred at y = -0.5, so it spans y = -1 to 0; the two numbers must
        // change together.
        var ground = Object("Ground", new Vector3(0, -0.5f, 0));
        Box(ground, new Vector3(200, 1, 200));
        return ground;
    }
}

/// <summary>Records the trigger hooks its object receives, with the frame of each.</summary>
internal sealed class TriggerLog : Behaviour
{
    /// <summary>
    /// Kept in the order the hooks ran, so index 0 is the first event.
    /// </summary>
    public List<(string Kind, string Other, int Frame)> Events { get; } = [];

    /// <summary>
    /// Counted afresh from Events at each read, so clearing the list also resets it.
    /// </summary>
    public int Enters => Count("enter");

    public int Exits => Count("exit");

    public Action<Collider>? OnEnter { get; set; }

    protected internal override void OnTriggerEnter(Collider other)
    {
        Events.Add(("enter", other.SceneObject.Name, World.Clock.FrameCount));
        // Runs after the event is stored, so a callback that reads Events or Enters already finds
        // this entry.
        OnEnter?.Invoke(other);
    }

    protected internal override void OnTriggerExit(Collider other) =>
        Events.Add(("exit", other.SceneObject.Name, World.Clock.FrameCount));

    private int Count(string kind)
    {
        int n = 0;
        foreach (var e in Events)
        {
            if (e.Kind == kind)
            {
                n++;
            }
        }

        return n;
    }
}

/// <summary>Moves its object by code at a constant world velocity, as the game moves kinematic enemies.</summary>
internal sealed class Walker : Behaviour
{
    public Vector3 Velocity { get; set; }

    protected internal override void OnFrame() => Transform.Position += Velocity * World.Clock.DeltaTime;
}
