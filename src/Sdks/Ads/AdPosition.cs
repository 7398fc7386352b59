namespace Vexo.Sdks.Ads;

/// <summary>Where the network places a banner or a rectangle: top, centre or bottom by left, centre or right.</summary>
public enum AdPosition
{
    TopLeft,
    TopCenter,
    TopRight,
    CenterLeft,
    Center,
    CenterRight,
    BottomLeft,
    BottomCenter,
    BottomRight,
}
