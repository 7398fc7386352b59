using Vexo.Engine.Rendering;

namespace Vexo.Engine.Resources;

/// <summary>A rectangle of a texture drawn as a UI picture; a sprite loaded from an image file covers all of it.</summary>
public sealed class Sprite(string name, Texture2D texture, Rect rect)
{
    public string Name { get; } = name;

    public Texture2D Texture { get; } = texture;

    /// <summary>The part of the texture, in pixels, origin top left.</summary>
    public Rect Rect { get; } = rect;

    public static Sprite Whole(Texture2D texture) => new(texture.Name, texture, new Rect(0f, 0f, texture.Width, texture.Height));

    public override string ToString() => Name;
}
