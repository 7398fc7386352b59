namespace Vexo.Game.Framework.Constants;

/// <summary>Folders of the built-in resources, joined with an asset name by the loaders' callers.</summary>
public static class GlobalResourcesPath
{
    /// <summary>Sound effects.</summary>
    public static readonly string SE = "SE";

    /// <summary>Music.</summary>
    public static readonly string BGM = "BGM";

    public static readonly string Templates = "Prefabs";

    public static readonly string Materials = "Materials";

    public static readonly string Sprites = "Sprites";
}
