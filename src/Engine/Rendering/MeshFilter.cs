using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Behaviour
{
    [LevelField]
    private Mesh? _mesh;

    private bool _owned;

    /// <summary>The mesh as assigned (possibly shared), or null.</summary>
    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _owned = false;
        }
    }

    /// <summary>The mesh made private to this filter on first access (a writable copy replaces a shared one).</summary>
    public Mesh? Mesh
    {
        get
        {
            if (_mesh is not null && !_owned)
            {
                _mesh = _mesh.Copy();
                _owned = true;
            }

            return _mesh;
        }

        set => SharedMesh = value;
    }

    protected internal override void OnDestroyed()
    {
        if (_owned)
        {
            _mesh?.Destroy();
        }
    }
}
