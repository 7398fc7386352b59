namespace Vexo.Engine.Resources;

/// <summary>A TrueType or OpenType font file; the host rasterises it at the sizes it draws.</summary>
public sealed class Font(string name, string filePath)
{
    public string Name { get; } = name;

    /// <summary>Full path of the font file.</summary>
    public string FilePath { get; } = filePath;

    public override string ToString() => Name;
}
