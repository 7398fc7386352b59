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
        Place(t);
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

    /// <summary>Writes what <see cref="Build"/> wrote on a reused copy of the same tree (its parts are back to a new state).</summary>
    public void Rewrite(BuildContext context)
    {
        var obj = context.Objects[Index];
        obj.Name = Name;
        foreach (var b in Behaviours)
        {
            if (!b.Enabled)
            {
                context.Behaviours[b.Index].Enabled = false;
            }
        }

        Place(obj.Transform);
        foreach (var child in Children)
        {
            child.Rewrite(context);
        }

        if (!Active)
        {
            obj.SetActive(false);
        }
    }

    /// <summary>True when this object and those below it are plain objects whose behaviours can all be reset.</summary>
    public bool CanReuse()
    {
        if (Instance is not null)
        {
            return false;
        }

        foreach (var b in Behaviours)
        {
            if (!FreshState.For(b.Type).CanReset)
            {
                return false;
            }
        }

        foreach (var child in Children)
        {
            if (!child.CanReuse())
            {
                return false;
            }
        }

        return true;
    }

    private void Place(Transform t)
    {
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

    /// <summary>
    /// Builds the tree inside the caller's creation batch and returns its top-level objects' first. With
    /// <paramref name="owned"/>, the build's parts stay indexed there for later rewrites.
    /// </summary>
    public SceneObject? Build(World world, Transform? parent, BuildContext? owned = null)
    {
        // One context serves build after build. A loaded file may be shared by worlds on other threads (tests
        // do), so the spare is taken atomically; a build that finds it taken makes its own.
        var spare = owned is null ? Interlocked.Exchange(ref _spareContext, null) : null;
        var context = owned ?? (spare is not null && spare.Fits(this) ? spare : new BuildContext(this));
        SceneObject? first = null;
        foreach (var root in Roots)
        {
            var obj = root.Build(world, parent, context);
            first ??= obj;
        }

        ApplyFields(context);
        if (owned is null)
        {
            context.Clear();
            Volatile.Write(ref _spareContext, context);
        }

        return first;
    }

    /// <summary>A single plain root whose behaviours can all be reset: its copies may be reused.</summary>
    public bool CanReuse() => Roots.Count == 1 && Roots[0].CanReuse();

    /// <summary>Writes a reused copy as <see cref="Build"/> wrote it, from the copy's own index of parts.</summary>
    public void Rewrite(BuildContext context)
    {
        foreach (var root in Roots)
        {
            root.Rewrite(context);
        }

        ApplyFields(context);
    }

    private void ApplyFields(BuildContext context)
    {
        foreach (var b in Behaviours)
        {
            FieldAssignment.Apply(context.Behaviours[b.Index], b.Fields, context, b.Index);
        }
    }
}
