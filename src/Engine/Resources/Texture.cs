namespace Vexo.Engine.Resources;

/// <summary>
/// An image file known by name and pixel size; the host uploads it from <see cref="FilePath"/> when it is first
/// drawn, so loading one costs no video memory.
/// </summary>
public class Texture(string name, string filePath, int width, int height)
{
    public string Name { get; } = name;

    /// <summary>Full path of the image file.</summary>
    public string FilePath { get; } = filePath;

    /// <summary>Width in pixels.</summary>
    public int Width { get; } = width;

    /// <summary>Height in pixels.</summary>
    public int Height { get; } = height;

    public override string ToString() => Name;
}
