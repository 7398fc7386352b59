using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

/// <summary>A checked scene file: builds the same objects each time, from data read once.</summary>
public sealed class SceneDescription
{
    internal SceneDescription(string name, ObjectTree tree, IReadOnlyDictionary<string, LevelTemplate> templates, IReadOnlyDictionary<string, Asset> assets)
    {
        Name = name;
        Tree = tree;
        Templates = templates;
        Assets = assets;
    }

    public string Name { get; }

    /// <summary>Every template the scene and its includes declare, by name.</summary>
    public IReadOnlyDictionary<string, LevelTemplate> Templates { get; }

    /// <summary>Every asset the scene and its includes declare, by name; shared by all builds.</summary>
    public IReadOnlyDictionary<string, Asset> Assets { get; }

    internal ObjectTree Tree { get; }

    /// <summary>
    /// Creates the scene's objects in the world's active scene, inside a creation batch: every field and reference
    /// is set before any creation hook runs.
    /// </summary>
    public void Build(World world)
    {
        using (world.BeginCreationBatch())
        {
            Tree.Build(world, null);
        }
    }
}
