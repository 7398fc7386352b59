namespace Vexo.Engine.Core;

/// <summary>
/// Base of shared data that level files declare by name and objects reference: materials, meshes, animation
/// controllers, clips, data tables. Its level-settable values are [LevelField] private fields, as on behaviours.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = string.Empty;

    public override string ToString() => Name;
}
