using System.Numerics;
using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>A scene object as a level file describes it; a template instance when <see cref="Instance"/> is set.</summary>
internal sealed class ObjectDescription(string name, string path, int index)
{
    public string Name { get; } = name;

    /// <summary>Slash-separated names from the file's top level ("Player/Gun/Muzzle").</summary>
    public string Path { get; } = path;

    public int Index { get; } = index;

    public bool Active { get; set; } = true;

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    public LevelTemplate? Instance { get; set; }

    public List<BehaviourDescription> Behaviours { get; } = [];

    public List<ObjectDescription> Children { get; } = [];

    /// <summary>Creates the object, its behaviours and children; fields are set later, once every object of the tree exists.</summary>
    public SceneObject Build(World world, Transform? parent, BuildContext context)
    {
        SceneObject obj;
        if (Instance is not null)
        {
            obj = Instance.BuildRoot(world, parent);
            obj.Name = Name;
        }
        else
        {
            obj = world.CreateObject(Name, parent);
            foreach (var b in Behaviours)
            {
                var behaviour = obj.AddBehaviour(b.Type);
                if (!b.Enabled)
                {
                    behaviour.Enabled = false;
                }

                context.Behaviours[b.Index] = behaviour;
            }
        }

        context.Objects[Index] = obj;
        var t = obj.Transform;
        if (Position is { } p)
        {
            t.LocalPosition = p;
        }

        if (Rotation is { } r)
        {
            t.LocalRotation = r;
        }

        if (Scale is { } s)
        {
            t.LocalScale = s;
        }

        foreach (var child in Children)
        {
            child.Build(world, t, context);
        }

        if (!Active)
        {
            obj.SetActive(false);
        }

        return obj;
    }
}

internal sealed class BehaviourDescription(Type type, int index)
{
    public Type Type { get; } = type;

    public int Index { get; } = index;

    public bool Enabled { get; set; } = true;

    public FieldAssignment[] Fields { get; set; } = [];
}

/// <summary>The objects of one file (a scene's top-level objects or a template's root) with their counts for a build.</summary>
internal sealed class ObjectTree
{
    private BuildContext? _spareContext;

    public List<ObjectDescription> Roots { get; } = [];

    public int ObjectCount { get; set; }

    /// <summary>Every behaviour of the tree in file order; fields are set in this order.</summary>
    public List<BehaviourDescription> Behaviours { get; } = [];

    /// <summary>Builds the tree inside the caller's creation batch and returns its top-level objects' first.</summary>
    public SceneObject? Build(World world, Transform? parent)
    {
        // One context serves build after build. A loaded file may be shared by worlds on other threads (tests
        // do), so the spare is taken atomically; a build that finds it taken makes its own.
        var spare = Interlocked.Exchange(ref _spareContext, null);
        var context = spare is not null && spare.Fits(this) ? spare : new BuildContext(this);
        SceneObject? first = null;
        foreach (var root in Roots)
        {
            var obj = root.Build(world, parent, context);
            first ??= obj;
        }

        foreach (var b in Behaviours)
        {
            FieldAssignment.Apply(context.Behaviours[b.Index], b.Fields, context);
        }

        context.Clear();
        Volatile.Write(ref _spareContext, context);
        return first;
    }
}
