namespace Vexo.Engine.Core;

/// <summary>A loaded scene: the objects a scene load created, or the world's persistent objects.</summary>
public sealed class Scene
{
    internal Scene(string name, bool isPersistent)
    {
        Name = name;
        IsPersistent = isPersistent;
    }

    public string Name { get; }

    /// <summary>The pseudo-scene that holds the objects marked to survive scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;
}
