namespace Vexo.Engine.Resources;

/// <summary>A text file loaded as a built-in resource.</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;
}
