using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>
/// A template read from a level file; each spawn gives a copy whose references point at its own parts. Its
/// copies are reused when every behaviour in it can be reset (see <see cref="FreshState"/>) and it holds no
/// other template.
/// </summary>
public sealed class LevelTemplate : ObjectTemplate
{
    private int _reusable;

    internal LevelTemplate(string name)
        : base(name)
    {
    }

    internal ObjectTree Tree { get; set; } = new();

    internal SceneObject BuildRoot(World world, Transform? parent) => Tree.Build(world, parent)!;

    internal override bool IsReusable
    {
        get
        {
            // 0 not yet asked, 1 yes, 2 no; a race only asks twice.
            if (_reusable == 0)
            {
                _reusable = Tree.CanReuse() ? 1 : 2;
            }

            return _reusable == 1;
        }
    }

    protected override SceneObject Build(World world, Transform? parent) => BuildRoot(world, parent);

    internal override SceneObject BuildReusable(World world, Transform? parent, out object? state)
    {
        // The copy keeps its own index of parts: a rewrite finds them there.
        var context = new BuildContext(Tree);
        state = context;
        return Tree.Build(world, parent, context)!;
    }

    internal override void Rewrite(SpawnedTree tree) => Tree.Rewrite((BuildContext)tree.TemplateState!);
}
