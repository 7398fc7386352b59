using Vexo.Engine.Core;

namespace Vexo.Engine.Levels;

internal enum LevelFileKind
{
    Scene,
    Template,
    Library,
}

/// <summary>One file of a load: its JSON, what it declares and the references waiting for its whole tree.</summary>
internal sealed class LevelFile(string fullPath, string display, int order, LevelJsonNode root)
{
    public string FullPath { get; } = fullPath;

    /// <summary>The path shown in errors, relative to the folder of the file the load started from.</summary>
    public string Display { get; } = display;

    public int Order { get; } = order;

    public LevelJsonNode Root { get; } = root;

    public LevelFileKind Kind { get; set; }

    public string? SceneName { get; set; }

    /// <summary>The template this file declares (template files only).</summary>
    public LevelTemplate? Template { get; set; }

    public ObjectTree Tree { get; } = new();

    /// <summary>Ids of objects and behaviours; one namespace per file.</summary>
    public Dictionary<string, (ObjectDescription Object, BehaviourDescription? Behaviour)> Ids { get; } = new(StringComparer.Ordinal);

    public List<PendingReference> PendingReferences { get; } = [];

    /// <summary>Template instances in this file's tree, for the self-inclusion check.</summary>
    public List<(LevelTemplate Template, LevelJsonNode Node, string ObjectPath)> Instances { get; } = [];
}

/// <summary>A reference waiting for the whole tree; <see cref="From"/> is the object whose behaviour wrote it (relative paths start there).</summary>
internal sealed record PendingReference(ObjectReferencePlan Plan, LevelJsonNode Node, string ObjectPath, string FieldPath, ObjectDescription? From);

internal sealed class AssetDeclaration(Asset instance, LevelFile file, LevelJsonNode node)
{
    public Asset Instance { get; } = instance;

    public LevelFile File { get; } = file;

    public LevelJsonNode Node { get; } = node;

    public LevelJsonNode? Fields { get; set; }

    public List<AssetDeclaration> DependsOn { get; } = [];

    public bool Valid { get; set; } = true;

    public bool Loaded { get; set; }
}
