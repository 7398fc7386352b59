namespace Vexo.Engine.Core;

/// <summary>A template described by a build function in code.</summary>
public sealed class CodeTemplate(string name, Func<World, Transform?, SceneObject> build) : ObjectTemplate(name)
{
    protected override SceneObject Build(World world, Transform? parent) => build(world, parent);
}
