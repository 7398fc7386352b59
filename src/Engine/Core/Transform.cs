using System.Numerics;

namespace Vexo.Engine.Core;

/// <summary>
/// Placement of a scene object relative to its parent, and the hierarchy itself. World values are derived
/// lazily from the parent chain; writes mark the subtree dirty.
/// </summary>
public sealed class Transform
{
    // Made on the first child: most spawned parts are leaves.
    private List<Transform>? _children;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    // Write stamps come from the world's one counter for its transforms: a moved parent's stamp is newer than
    // anything its children saw before, and so is a new parent's or a re-parented child's. A hierarchy never spans
    // worlds, and a world steps on one thread, so a plain count will do: an atomic one would stall every write.
    private long _stamp;

    // The owner's world, held here so that a write (every walker and posed part, every frame) stamps without a
    // trip through its object.
    private readonly World _world;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _world = owner.World;
    }

    public SceneObject SceneObject { get; }

    /// <summary>
    /// <see cref="SceneObject.IsRemoved"/>, kept here as well: the animation writes a posed part every frame and
    /// tests this first, and the part's object is otherwise not touched then.
    /// </summary>
    internal bool IsOwnerRemoved { get; set; }

    public Transform? Parent { get; private set; }

    /// <summary>Children in hierarchy order.</summary>
    public IReadOnlyList<Transform> Children => (IReadOnlyList<Transform>?)_children ?? [];

    public int ChildCount => _children?.Count ?? 0;

    /// <summary>
    /// Grows whenever the world placement of this transform may have changed: the latest write stamp on the
    /// chain up to the root. Reading it walks up the chain, so that a write need not walk down the subtree.
    /// </summary>
    public long Version
    {
        get
        {
            long version = _stamp;
            for (var t = Parent; t is not null; t = t.Parent)
            {
                version = Math.Max(version, t._stamp);
            }

            return version;
        }
    }

    /// <summary>
    /// The latest write stamp on the chain from this transform up to <paramref name="ancestor"/>, not counting
    /// the ancestor (0 when this is the ancestor), and the ancestor's own <see cref="Version"/>, in one walk. A
    /// collider on a moving body asks this every step: its place in the body changes only with the first.
    /// Without that ancestor above, the whole chain counts as below it and <paramref name="ancestorVersion"/> is -1.
    /// </summary>
    internal long VersionBelow(Transform ancestor, out long ancestorVersion)
    {
        long below = 0;
        var t = this;
        for (; t is not null && t != ancestor; t = t.Parent)
        {
            below = Math.Max(below, t._stamp);
        }

        ancestorVersion = t is null ? -1 : t.Version;
        return below;
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (see <see cref="Rotations"/>).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        // A root's world values are its local ones: no matrix to rebuild for the walkers read every frame.
        get => Parent is null ? _localPosition : LocalToWorld.Translation;
        set
        {
            _localPosition = Parent is null ? value : Vector3.Transform(value, Parent.WorldToLocal);
            MarkDirty();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null)
            {
                return _localRotation;
            }

            Refresh();
            return _worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = Parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
            MarkDirty();
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated non-uniform parents introduce.</summary>
    public Vector3 WorldScale => Parent is null ? _localScale : Parent.WorldScale * _localScale;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>Sets both world values with one walk of the subtree (a walker moves every frame).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var q = Quaternion.Normalize(rotation);
        if (Parent is null)
        {
            _localPosition = position;
            _localRotation = q;
        }
        else
        {
            _localPosition = Vector3.Transform(position, Parent.WorldToLocal);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * q);
        }

        MarkDirty();
    }

    /// <summary>Sets both local values with one walk of the subtree (a pose moves and turns its model every frame).</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (or to the root when null).</summary>
    /// <param name="keepWorldPlacement">True keeps the world position, rotation and (approximately) scale; false keeps the local values.</param>
    public void SetParent(Transform? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent is not null && (parent == this || parent.IsChildOf(this)))
        {
            throw new InvalidOperationException($"'{SceneObject.Name}' cannot become a child of its own descendant '{parent.SceneObject.Name}'.");
        }

        if (parent is not null && parent.SceneObject.World != SceneObject.World)
        {
            throw new InvalidOperationException("A transform cannot be parented across worlds.");
        }

        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = WorldScale;

        Parent?._children?.Remove(this);
        Parent = parent;
        if (parent is not null)
        {
            (parent._children ??= []).Add(this);
        }

        if (keepWorldPlacement)
        {
            if (parent is null)
            {
                _localPosition = worldPosition;
                _localRotation = worldRotation;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = Vector3.Transform(worldPosition, parent.WorldToLocal);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRotation);
                var ps = parent.WorldScale;
                _localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }

        MarkDirty();
        SceneObject.OnParentChanged();
    }

    public bool IsChildOf(Transform ancestor)
    {
        for (var t = Parent; t is not null; t = t.Parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public Transform GetChild(int index) => _children is null ? throw new ArgumentOutOfRangeException(nameof(index)) : _children[index];

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Head"); the first match at each level. Allocates nothing.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            if (current._children is null)
            {
                return null;
            }

            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.SceneObject.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null || slash < 0)
            {
                return next;
            }

            current = next;
            rest = rest[(slash + 1)..];
        }
    }

    /// <summary>Turns the forward axis towards a world point, keeping the up axis towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() > 1e-12f)
        {
            Rotation = Rotations.LookRotation(direction, worldUp);
        }
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Rotates by Euler angles in degrees, about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, Space space = Space.Self)
    {
        var delta = Rotations.FromEuler(eulerDegrees);
        Rotation = space == Space.Self ? Rotation * delta : delta * Rotation;
    }

    public void Translate(Vector3 offset, Space space = Space.Self)
    {
        Position += space == Space.Self ? Vector3.Transform(offset, Rotation) : offset;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocal);

    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    internal void DetachChildrenForRemoval() => _children?.Clear();

    /// <summary>A reused object's placement starts where a new one's does; its children stay.</summary>
    internal void ResetForReuse()
    {
        _localPosition = Vector3.Zero;
        _localRotation = Quaternion.Identity;
        _localScale = Vector3.One;
        _dirty = false;
        MarkDirty();
    }

    internal void RemoveFromParentForRemoval()
    {
        Parent?._children?.Remove(this);
        Parent = null;
    }

    private void MarkDirty()
    {
        _stamp = _world.NextTransformStamp();
        MarkSubtreeDirty();
    }

    private void MarkSubtreeDirty()
    {
        // A dirty transform's subtree is dirty already: a clean one only comes from refreshing its parent first.
        if (_dirty)
        {
            return;
        }

        _dirty = true;
        if (_children is null)
        {
            return;
        }

        foreach (var child in _children)
        {
            child.MarkSubtreeDirty();
        }
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorld;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _dirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;
}

public enum Space
{
    Self,
    World,
}
