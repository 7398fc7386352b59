namespace Vexo.Engine.Core;

/// <summary>
/// Base of shared data that level files declare by name and objects reference: materials, meshes, animation
/// controllers, clips, data tables. Its level-settable values are [LevelField] private fields, as on behaviours.
/// </summary>
public abstract class Asset
{
    public string Name { get; set; } = string.Empty;

    /// <summary>
    /// Runs once after a loader has set the asset's level fields, before any object sees it; the place to
    /// derive run-time data from them. Throwing <see cref="ArgumentException"/> reports bad data to the author.
    /// </summary>
    protected internal virtual void OnLoaded()
    {
    }

    public override string ToString() => Name;
}
