using Vexo.Engine.Core;

namespace Vexo.Engine.Rendering;

/// <summary>
/// A renderer that holds its own mesh, standing in for a deformed character mesh: it goes through the same
/// material and drawing paths as <see cref="MeshRenderer"/>, drawn rigidly with its object's transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [LevelField]
    private Mesh? _sharedMesh;

    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    public override Mesh? RenderMesh => _sharedMesh;
}
