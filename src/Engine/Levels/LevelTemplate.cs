using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>A template read from a level file; each spawn builds a fresh copy whose references point at its own parts.</summary>
public sealed class LevelTemplate : ObjectTemplate
{
    internal LevelTemplate(string name)
        : base(name)
    {
    }

    internal ObjectTree Tree { get; set; } = new();

    internal SceneObject BuildRoot(World world, Transform? parent) => Tree.Build(world, parent)!;

    protected override SceneObject Build(World world, Transform? parent) => BuildRoot(world, parent);
}
