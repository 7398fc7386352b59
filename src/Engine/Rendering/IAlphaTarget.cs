namespace Vexo.Engine.Rendering;

/// <summary>Something drawn with an opacity that fades can animate (texts, images).</summary>
public interface IAlphaTarget
{
    /// <summary>Opacity in [0, 1].</summary>
    float Alpha { get; set; }
}
